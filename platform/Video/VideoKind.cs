using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>What a prepared video shows: a picture or frame strip, a generated still, or decoded video frames.</summary>
public enum VideoKind { Picture, Still, Video }
