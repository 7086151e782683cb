namespace ReamRunner.Engine.Storage;

/// <summary>Whether the settings store is saving; anything but <see cref="Ok"/> has a problem text to show.</summary>
public enum StoreHealth
{
    /// <summary>Changes reach the file at the end of each frame.</summary>
    Ok,

    /// <summary>The file cannot be written; progress is kept in memory and the write is retried.</summary>
    WritesFailing,

    /// <summary>Another running copy of the game owns the save; this one does not save at all.</summary>
    InUse,
}
