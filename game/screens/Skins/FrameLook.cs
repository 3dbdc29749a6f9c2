using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>How a cell's frame looks: fill, outline and its width.</summary>
public readonly record struct FrameLook(Color Fill, Color Outline, float OutlineWidth)
{
    public void ApplyTo(UIPicture? frame)
    {
        if (frame == null) return;
        frame.Color = Fill;
        frame.OutlineColor = Outline;
        frame.OutlineWidth = OutlineWidth;
    }
}
