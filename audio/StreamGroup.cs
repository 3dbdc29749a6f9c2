/*
 * Sorts sounds into three groups; FX is zero, so a forgotten SoundRequest reads as FX.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio;

public enum StreamGroup : int { FX = 0, VOICE = 1, MUSIC = 2 }
