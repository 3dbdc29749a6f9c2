using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>What a prepared video shows.</summary>
public enum VideoKind { Picture, Still }
