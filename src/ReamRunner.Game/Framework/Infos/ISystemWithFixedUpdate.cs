namespace ReamRunner.Framework.Infos;

/// <summary>Marks a system whose fixed-update hook runs every physics step.</summary>
public interface ISystemWithFixedUpdate;
