using ReamRunner.Framework.Infos;

namespace ReamRunner.Gameplay.Track;

/// <summary>A track object that takes the level's colour scheme once, when it is registered.</summary>
public class ColorSchemeInfo : BaseInfo<ColorSchemeInfo>
{
    public virtual void SetColorScheme(int schemeId) { }
}
