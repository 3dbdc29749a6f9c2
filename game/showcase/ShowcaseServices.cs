using Floeshot.Platform;

namespace Floeshot.Game.Showcase;

/// <summary>What a showcase that plays the game needs of its services, without the start-up scene.</summary>
public static class ShowcaseServices
{
    /// <summary>
    /// A throw-away save in the temporary folder (so a showcase never touches the player's
    /// progress), the store opened on it, and the audio library, which the sounds and their
    /// language tables need.
    /// </summary>
    public static void Open(string folder)
    {
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), folder);
        Harbex.StorageModule.Initialize();
        Velmora.Audio.AudioController.Initialize();
    }
}
