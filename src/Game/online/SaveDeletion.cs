using Game.Data;
using Platform.Files;

namespace Game.Online;

/// <summary>
/// "Deleting" the save from the login scene: the save and its backup are moved aside under dated
/// names, so the next game scene begins with a new record and a mistaken click loses nothing.
/// </summary>
public static class SaveDeletion
{
    /// <summary>Moves the save files aside; returns the new name of the save, or null when there was none.</summary>
    public static string? MoveAside(string dataFolder, TimeProvider clock)
    {
        string? moved = null;
        foreach (string name in new[] { PlayerDataStore.FileName, PlayerDataStore.BackupName })
        {
            string path = Path.Combine(dataFolder, name);
            if (!File.Exists(path)) continue;
            string target = DataFile.KeepAside(path, "deleted", clock);
            moved ??= Path.GetFileName(target);
        }
        return moved;
    }
}
