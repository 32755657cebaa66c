namespace TowerRun.Desktop.Hosting;

/// <summary>
/// raylib saves a copy of the screen as "screenshotNNN.png" in the folder the program started in whenever F12 is
/// pressed (its build has no switch for that). The game keeps its own shots in the data folder, so the copy raylib
/// has just made is removed as the game sees the press: a player's working folder gets no stray files.
/// </summary>
sealed class StrayScreenshots(string folder)
{
    // raylib numbers its copies from 0 in each run.
    int next;

    /// <summary>Removes raylib's copy of the press just seen; only a file it made moments ago (a minimised window's press makes none).</summary>
    public void RemoveLatest(DateTime nowUtc)
    {
        var file = new FileInfo(Path.Combine(folder, $"screenshot{next:D3}.png"));
        if (!file.Exists || file.LinkTarget != null || nowUtc - file.LastWriteTimeUtc > TimeSpan.FromSeconds(10)) return;
        next++;
        try
        {
            file.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
