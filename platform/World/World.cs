using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// The 3D world's shared state: hooks into the frame loop once, the current lighting, and the reset
/// between engine runs. Simulation runs in update, late and physics phases so it works headless;
/// drawing happens only in the render pass.
/// </summary>
public static class World
{
    static bool _hooked;

    /// <summary>What the world pass drew in its last frame: mesh draws (the sea's included), their triangles, and parts left out as out of view.</summary>
    public static (int DrawCalls, int Triangles, int Culled) LastFrameDraws =>
        (WorldRenderer.LastDrawCalls, WorldRenderer.LastTriangles, WorldRenderer.LastCulled);

    /// <summary>Meshes held on the GPU now, and their vertices (a figure that must not grow from level to level).</summary>
    public static (int Meshes, long Vertices) GpuMeshes => (WorldRenderer.GpuMeshCount, WorldRenderer.GpuVertexCount);

    /// <summary>The live lighting (the renderer and the water read it every frame).</summary>
    public static WorldLighting Lighting { get; } = new();

    static World() { Engine.Resetting += Reset; }

    static readonly Action WorldDraw = WorldRenderer.Draw;

    internal static void EnsureHooks()
    {
        if (_hooked) return;
        _hooked = true;
        Engine.AddPhysicsHook(Physics.Step);
        Engine.AddLateHook(LateTick);
        Engine.AddRenderPass(0, WorldDraw);
        Engine.WindowClearingPass = WorldDraw;
    }

    /// <summary>Draws a staged scene's world once in the next frame, beneath what covers the window.</summary>
    internal static void WarmUp(Scene staged)
    {
        EnsureHooks();
        WorldRenderer.WarmUpNextFrame(staged);
    }

    static void LateTick()
    {
        float dt = Time.DeltaTime;
        var views = VirtualCamera.Live;
        for (int i = 0; i < views.Count; i++) if (views[i].IsActiveAndEnabled) views[i].UpdatePose();
        var brains = CameraBrain.Live;
        for (int i = 0; i < brains.Count; i++) if (brains[i].IsActiveAndEnabled) brains[i].Tick(dt);
    }

    static void Reset()
    {
        Lighting.CopyFrom(new WorldLighting());
        Physics.Reset();
        MeshRenderer.Live.Clear(); Camera.Live.Clear(); VirtualCamera.Live.Clear(); CameraBrain.Live.Clear();
        ParticleSystem.Live.Clear(); BlobShadow.Live.Clear(); WaterSurface.Live.Clear();
    }
}
