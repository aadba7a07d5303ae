namespace Platform.Files;

/// <summary>
/// The host's hold on the data folder, asked before each save: one writer per folder, even when the
/// folder is moved or deleted while the game runs.
/// </summary>
public interface IDataFolderGuard
{
    /// <summary>
    /// Checks that the data folder and this game's lock in it are still where they were. When they are
    /// gone, the folder is made again and its lock taken again (<see cref="DataFolderState.Retaken"/>: the
    /// host writes its own files there again, the caller its own); when another instance holds it now,
    /// nothing may be written (<see cref="DataFolderState.Lost"/>, asked again on the next write).
    /// </summary>
    DataFolderState Check();

    /// <summary>
    /// True while the last <see cref="Check"/> found the folder held by another instance: what a writer
    /// other than the save asks before it writes (it checks nothing and takes nothing back itself).
    /// </summary>
    bool Lost => false;
}

/// <summary>What <see cref="IDataFolderGuard.Check"/> found.</summary>
public enum DataFolderState
{
    /// <summary>The folder and the lock are in place.</summary>
    Held,

    /// <summary>The folder was gone; it was made again and is locked by this game.</summary>
    Retaken,

    /// <summary>Another instance holds the folder now: this game must not write there.</summary>
    Lost,
}
