namespace ReamRunner.Framework.Infos;

/// <summary>Marks a system whose update hook runs every rendered frame.</summary>
public interface ISystemWithUpdate;
