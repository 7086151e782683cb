namespace ReamRunner.UI.Framework;

/// <summary>Every window contract: the command that closes it, run by back navigation.</summary>
public interface IWindowContract
{
    ReactiveCommand CloseGuarantor { get; }
}
