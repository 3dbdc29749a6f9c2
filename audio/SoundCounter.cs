using System.Collections;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

/// <summary>Lets outside sources add to a count of playing sounds.</summary>
public delegate void SoundCounter(string? snd_name, ref int counter);
