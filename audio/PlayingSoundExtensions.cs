using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

public static class PlayingSoundExtensions
{
    /// <summary>Forgets the stream: this variable becomes the empty handle (copies go quiet on their own when the play ends).</summary>
    public static void Dispose(this ref PlayingSound sound) => sound = default;
}
