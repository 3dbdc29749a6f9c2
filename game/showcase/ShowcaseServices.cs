using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>What a showcase that plays the game needs of its services, without the start-up scene.</summary>
public static class ShowcaseServices
{
    /// <summary>
    /// The store opened on the --data-dir folder, or else on a throw-away folder of this run's own
    /// (so a showcase never touches the player's progress and two runs never share a save), and
    /// the audio library, which the sounds and their language tables need.
    /// </summary>
    public static void Open(string name)
    {
        Application.PersistentDataPath = LaunchOptions.DataDir ?? OwnFolder(name);
        Harbex.StorageModule.Initialize();
        Velmora.Audio.AudioController.Initialize();
    }

    static string OwnFolder(string name)
    {
        var folder = Directory.CreateTempSubdirectory(name + "-").FullName;
        void Remove()
        {
            Engine.Stopped -= Remove;
            try { Directory.Delete(folder, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        Engine.Stopped += Remove;
        return folder;
    }
}
