namespace ReamRunner.Services.Quality;

/// <summary>One shader and the keywords of one of its compiled forms.</summary>
public sealed record ShaderVariant(string Shader, params string[] Keywords);

/// <summary>
/// The shader variants a scene needs before its first frame. The desktop renderer compiles every
/// shader it has when it starts, so warming records that the collection is ready and is done once.
/// </summary>
public sealed class ShaderVariantCollection
{
    public List<ShaderVariant> variants = new();

    public int ShaderCount => variants.Select(v => v.Shader).Distinct(StringComparer.Ordinal).Count();
    public int VariantCount => variants.Count;
    public bool IsWarmedUp { get; private set; }

    public void WarmUp() => IsWarmedUp = true;
}
