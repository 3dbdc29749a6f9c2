using System.Numerics;
using BenchmarkDotNet.Attributes;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Bench;

/// <summary>
/// One 50 Hz physics step with 300 dynamic pieces (an igloo burst and then some) tumbling onto floes
/// and 200 kinematic trigger colliders moved by code (penguins and enemies). Reports time and
/// allocations per step.
/// </summary>
[MemoryDiagnoser]
public class WorldPhysicsBench
{
    const float Step = 0.02f;
    readonly List<Rigidbody> _pieces = new();
    readonly List<Transform> _triggers = new();
    float _t;
    int _steps;

    [GlobalSetup]
    public void Setup()
    {
        TestEngine.Start(frameSeconds: Step, seed: 7);
        Log.ConsoleEnabled = false;
        for (int f = 0; f < 6; f++)
        {
            var floe = new SceneObject("floe");
            floe.Transform.Position = new Vector3((f % 3 - 1) * 8f, 0, (f / 3) * 8f);
            floe.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 6);
        }
        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("piece");
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.25f, 0.2f);
            _pieces.Add(o.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject(i % 2 == 0 ? "penguin" : "enemy");
            if (i % 2 == 0) o.AddComponent<SphereCollider>().Radius = 0.3f;
            else o.AddComponent<CapsuleCollider>().Radius = 0.4f;
            ((ShapeCollider)o.Components[0]).IsTrigger = true;
            o.AddComponent<Rigidbody>().IsKinematic = true;
            _triggers.Add(o.Transform);
        }
        Relaunch();
        TestEngine.Frames(2);
    }

    void Relaunch()
    {
        for (int i = 0; i < _pieces.Count; i++)
        {
            var b = _pieces[i];
            b.Transform.Position = new Vector3((i % 3 - 1) * 8f + Rand.Range(-1f, 1f), 2f + Rand.Range(0f, 1.5f), (i % 2) * 8f + Rand.Range(-1f, 1f));
            b.Velocity = Vector3.Zero;
            b.AddExplosionForce(30f, new Vector3((i % 3 - 1) * 8f, 1.5f, (i % 2) * 8f), 15f);
        }
    }

    [Benchmark(Description = "physics step: 300 pieces, 200 triggers")]
    public void StepOnce()
    {
        _t += Step;
        // triggers circle the floes and cross each other's paths, as penguins and enemies do
        for (int i = 0; i < _triggers.Count; i++)
        {
            float a = _t * (0.6f + (i % 7) * 0.1f) + i;
            float r = 2f + (i % 5) * 0.8f;
            _triggers[i].Position = new Vector3((i % 3 - 1) * 8f + MathF.Cos(a) * r, 0.5f + (i % 4) * 0.3f, ((i / 3) % 2) * 8f + MathF.Sin(a) * r);
        }
        Physics.Step(Step);
        // every 4 s the pieces are thrown again, so the step keeps measuring bodies in flight and at rest
        if (++_steps % 200 == 0) Relaunch();
    }

    [GlobalCleanup]
    public void Cleanup() => TestEngine.Stop();
}
