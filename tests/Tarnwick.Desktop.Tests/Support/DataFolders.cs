using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>Data folders as earlier launches would have left them.</summary>
internal static class DataFolders
{
    /// <summary>A player who has launched the game before and done the lesson: Play goes straight to a game.</summary>
    public static void ReturningPlayer(string dataDir)
    {
        var store = new FilePreferenceStore(dataDir, _ => { });
        using (var host = new HeadlessHost(prefs: store))
        {
            host.Step(GameController.StartupDelay + 0.05f);
            SavingData.SetData(SavingData.TUTORIAL, 0);
        }
        store.Flush();
    }
}
