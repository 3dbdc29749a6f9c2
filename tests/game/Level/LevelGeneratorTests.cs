/*
 * Checks how LevelGenerator picks a random level and lays out its platforms. A value is compared
 * with rising thresholds to choose a type, the type selects a pattern, and GerenerateLvl turns a
 * level's entries into platforms from start to finish. The generator remembers a streak of small
 * levels between picks, so the order of SelectType calls within a test matters.
 */
using Floeshot.Game.Level;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class LevelGeneratorTests : IDisposable
{
    /// <summary>
    /// Four thresholds separate five types, 0 to 4.
    /// </summary>
    static readonly float[] Chances = { 0.125f, 0.375f, 0.625f, 0.875f };
    static readonly float[] Saved = { 10, 20, 30, 40, 50 };
    readonly LevelFixture _f = new();
    LevelGenerator Gen => _f.Rig.Generator;

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 0)]
    [InlineData(0.1250001f, 1)]
    [InlineData(0.375f, 1)]
    [InlineData(0.625f, 2)]
    [InlineData(0.875f, 3)]
    [InlineData(0.9f, 4)]
    [InlineData(1f, 4)]
    public void A_value_equal_to_a_threshold_selects_the_lower_type(float v, int type)
    {
        // The type is the number of thresholds the value exceeds: 0.125 exceeds none and gives 0,
        // 0.1250001 exceeds one and gives 1, 0.9 exceeds four and gives 4.
        Assert.Equal(type, Gen.SelectType(Chances, v));
    }

    [Fact]
    public void A_big_level_is_followed_by_four_small_ones_then_big_may_come_again()
    {
        // 0.5 exceeds two thresholds and gives type 2, which is big enough to start the streak of
        // four small levels.
        Assert.Equal(2, Gen.SelectType(Chances, 0.5f));
        for (int i = 0; i < 4; i++)
        {
            int t = Gen.SelectType(Chances, 0.99f); // would be type 4 without the streak
            Assert.InRange(t, 0, 1);
        }
        // The fourth small level closes the streak, so the next 0.99 is free to give type 4 and
        // start a new one.
        Assert.False(Gen._smallLevel);
        Assert.Equal(4, Gen.SelectType(Chances, 0.99f));
        Assert.True(Gen._smallLevel);
        Assert.Equal(4, Gen._countSmallLevelLeft);
        // inside a streak a value at or under the first threshold is always type 0
        Assert.Equal(0, Gen.SelectType(Chances, 0.125f));
    }

    [Fact]
    public void The_chosen_pattern_takes_its_penguins_saved_from_the_tuning_list()
    {
        var pattern = Gen.SelectRandomlyTypeOfLvl(new[] { 2f }, new[] { 10.9f, 20, 30, 40, 50 });
        // v ≤ 2 always: type 0, 10.9 truncated
        Assert.Same(Gen._randomPaternLvl[0], pattern);
        // The number comes from the tuning entry at the index of the chosen type and is written
        // into the pattern.
        Assert.Equal(10, pattern.PenguinSaved);
    }

    [Fact]
    public void At_most_one_platform_of_a_level_gets_difficulty_three()
    {
        var level = _f.MakeLevel(50, 5, 3, 3, 3, 3, 3);
        // every draw lands above both thresholds
        LevelGenerator.SelectDifficultyPlatform(level, new[] { -1f, -1f });
        // The first platform takes the single 3; later ones draw just as high but are held to 1 or
        // 2.
        Assert.Equal(3, level.PlatformsDifficulty[0]);
        for (int i = 1; i < level.PlatformsDifficulty.Length; i++) Assert.InRange(level.PlatformsDifficulty[i], 1, 2);
        // No draw exceeds a threshold of 2, so every platform falls to difficulty 1.
        LevelGenerator.SelectDifficultyPlatform(level, new[] { 2f, 2f });
        Assert.All(level.PlatformsDifficulty, d => Assert.Equal(1, d));
    }

    [Fact]
    public void Random_kinds_fill_every_igloo_entry_and_leave_the_finish_entry()
    {
        var pattern = Gen._randomPaternLvl[4];
        // Kept before the call so that the entry can be compared by reference afterwards.
        var finish = pattern._platforms[^1];
        Gen.SelectPlatformsInLevel(pattern);
        Assert.Same(finish, pattern._platforms[^1]);
        for (int i = 0; i < pattern._platforms.Length - 1; i++) Assert.Contains(pattern._platforms[i], Gen._platformsAssets);
    }

    [Fact]
    public void Two_entries_give_start_one_igloo_and_finish_and_a_new_level_keeps_only_the_finish()
    {
        var level = _f.MakeLevel(50, 5, 4);
        var first = Gen.GerenerateLvl(level, 0);
        Assert.Equal(3, first.Count);
        // The finish is the fixture's own scene object, reused and not created, which is why it
        // must outlive the next generation.
        Assert.Same(_f.Finish.GetComponent<Floeshot.Game.Level.Platform>(), first[^1]);
        Assert.False(first[1].IsFinishPlatform);
        // Copied into a separate list, so the later check does not depend on what the generator
        // does with its own.
        var old = first.Take(2).ToList();
        var second = Gen.GerenerateLvl(_f.MakeLevel(50, 5, 4, 4), 0);
        // Lets a frame pass before the old platforms are checked as destroyed.
        TestEngine.Frames(1);
        Assert.Equal(4, second.Count);
        Assert.All(old, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.False(_f.Finish.IsDestroyed);
        // the last igloo platform stands straight ahead of the finish
        var d = second[^2].Transform.Position - _f.Finish.Transform.Position;
        // The difference is igloo minus finish, so a positive Z puts the igloo on the higher Z
        // side, one platform distance away.
        Assert.Equal(Gen._distanceBeetwenPlatform, d.Z, 3);
        Assert.Equal(0f, d.X, 3);
    }

    [Fact]
    public void An_island_without_a_finish_platform_falls_back_to_island_zero()
    {
        // The fixture supplies one finish platform, for island 0, so island 5 has none of its own.
        var list = Gen.GerenerateLvl(_f.MakeLevel(50, 5, 4), 5);
        Assert.Same(_f.Finish.GetComponent<Floeshot.Game.Level.Platform>(), list[^1]);
    }

    [Fact]
    public void The_shipped_levels_curve_from_two_platforms_to_five_or_six()
    {
        var levels = _f.Content.Levels;
        Assert.Equal(10, levels.Length);
        Assert.Equal(3, levels[0].Platforms.Length);
        Assert.All(levels[0]._enemyNames, n => Assert.Null(n));
        // The last entry is the finish, so it is subtracted to count igloos.
        Assert.InRange(levels[9].Platforms.Length - 1, 5, 6);
        Assert.Single(levels, l => l.RateUsAfterFinish);
        Assert.Equal(5, _f.Content.Patterns.Length);
        Assert.Equal(new[] { 2, 3 }, _f.Content.Patterns.Take(2).Select(p => p.Platforms.Length - 1).ToArray());
        Assert.All(_f.Content.Patterns.Skip(2), p => Assert.True(p.Platforms.Length - 1 >= 4));
        Assert.Equal(3, _f.Content.PlatformKinds.Length);
        Assert.All(_f.Content.PlatformKinds, k => Assert.True(k.Platforms.Length >= 2));
    }
}
