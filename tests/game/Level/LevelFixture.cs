using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Tests.Level;

using Platform = Floeshot.Game.Level.Platform;

/// <summary>A headless engine with the level-play objects built from the shipped level data.</summary>
public sealed class LevelFixture : IDisposable
{
    public readonly LevelContent Content;
    public readonly LevelRig Rig;
    public readonly ScoreController Score = new();
    public readonly SceneObject Finish;
    public readonly List<bool> Finished = new();
    readonly Action<bool> _onFinish;

    public LevelFixture(float frame = 1f / 60f)
    {
        TestEngine.Start(frameSeconds: frame, seed: 7);
        Log.ConsoleLevel = LogLevel.Error;
        // the shipped sounds, so what the level asks to hear really plays
        Velmora.Audio.AudioController.Initialize();
        Content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        Finish = PlatformModels.CreateFinishPlatform("Finish");
        var camera = new SceneObject("Camera controller").AddComponent<CameraController>();
        Rig = LevelSceneBuilder.Build(Content, new[] { Finish }, camera: camera);
        Rig.Level._scoreController = Score;
        Rig.Shooter._scoreController = Score;
        Rig.Level.Initialize();
        _onFinish = Finished.Add;
        LevelController.FinishSession += _onFinish;
        TestEngine.Frames(1);
    }

    public LevelController Level => Rig.Level;
    public ShootController Shooter => Rig.Shooter;

    /// <summary>A level of igloo platforms with the given hits each (one size), and a finish platform.</summary>
    public LevelAsset MakeLevel(int totalAwards, int finishHits, params int[] hitsPerPlatform)
    {
        var entries = new List<PlatformAsset>();
        foreach (var h in hitsPerPlatform)
            entries.Add(new PlatformAsset { Name = "small", upsizes = new[] { h }, _platforms = PlatformModels.TemplatesFor("small") });
        entries.Add(new PlatformAsset { Name = "finish", upsizes = new[] { finishHits } });
        return new LevelAsset
        {
            Name = "Test level",
            _platforms = entries.ToArray(),
            _totalAwards = totalAwards,
            _penguinSaved = 10,
            _platformsDifficulty = new int[hitsPerPlatform.Length],
            _enemiesSets = new EnemiesPlatform?[hitsPerPlatform.Length],
        };
    }

    /// <summary>Holds the finger down (or lifts it) from the next frame on.</summary>
    public static void Finger(bool down) => Input.Simulate(down, new Vector2(270, 600));

    public Platform Target => Level.Target!;

    public void Dispose()
    {
        LevelController.FinishSession -= _onFinish;
        Input.Simulate(null, default);
        TestEngine.Stop();
    }
}
