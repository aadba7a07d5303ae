using System.Globalization;
using Game.Data;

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
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string? moved = null;
        foreach (string name in new[] { PlayerDataStore.FileName, PlayerDataStore.BackupName })
        {
            string path = Path.Combine(dataFolder, name);
            if (!File.Exists(path)) continue;
            string stem = Path.GetFileNameWithoutExtension(name);
            string target = Path.Combine(dataFolder, $"{stem}-deleted-{stamp}.json");
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(dataFolder, $"{stem}-deleted-{stamp}-{n}.json");
            File.Move(path, target);
            moved ??= Path.GetFileName(target);
        }
        return moved;
    }
}
