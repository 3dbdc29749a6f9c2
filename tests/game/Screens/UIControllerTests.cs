/*
 * Drives a UIController through small stub groups and checks which of them end up visible, how
 * often each one hides and when finish actions run. The constructor starts the engine and creates
 * an empty controller. A test then registers groups with Add, calls Initialize, and makes show or
 * hide requests. Fades advance only as TestEngine.Seconds steps time, so an assertion placed
 * before such a step checks what a request does at once, and one placed after it checks where the
 * fades settle.
 */
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class UIControllerTests : IDisposable
{
    /// <summary>
    /// Static so that the nested stub classes can write to it. xUnit creates a new test instance
    /// per case, so the constructor has to clear it or entries from an earlier case would remain.
    /// </summary>
    static readonly List<string> Calls = new();

    /// <summary>
    /// Base stub that the other groups inherit. It logs with GetType(), so a derived stub records
    /// its own class name rather than "Menu".
    /// </summary>
    class Menu : ScreenGroup
    {
        /// <summary>
        /// Counts the hides that really started. A Hide request that the group's guard turns away
        /// does not reach OnHide and leaves this unchanged.
        /// </summary>
        public int Hides;
        protected override void OnInitialize() => Calls.Add(GetType().Name + ".Initialize");
        protected override void OnHide() => Hides++;
    }
    /// <summary>
    /// Is a Menu by inheritance but not by exact class, which is the difference the exact-class
    /// test needs.
    /// </summary>
    sealed class DerivedMenu : Menu { }
    sealed class Settings : Menu { }
    /// <summary>Shown by activating its object; runs its finish action when the fade-out ends.</summary>
    sealed class Shop : Menu
    {
        protected override GroupDrawable DrawableBy => GroupDrawable.Object;
        protected override FinishTiming Finish => FinishTiming.AfterFadeOutBeforeHidden;
    }
    /// <summary>Runs its finish action at the start of Hide.</summary>
    sealed class Icebergs : Menu
    {
        protected override GroupDrawable DrawableBy => GroupDrawable.Object;
        protected override FinishTiming Finish => FinishTiming.AtHideStart;
    }
    /// <summary>
    /// Runs its finish action after the fade-out like Shop, but keeps the default way of being
    /// drawn, so both ways of hiding are covered.
    /// </summary>
    sealed class Wheel : Menu { protected override FinishTiming Finish => FinishTiming.AfterFadeOut; }
    /// <summary>
    /// Fades out in 0.1 s, which is half the 0.2 s implied for Menu by the fade-out cases below, so
    /// groups hidden together do not finish together.
    /// </summary>
    sealed class Finish : Menu { protected override float FadeOutTime => 0.1f; }

    readonly UIController _ui;
    readonly UIRect _root;

    public UIControllerTests()
    {
        Calls.Clear();
        TestEngine.Start();
        Harness.Reset();
        _root = Ui.Screen("Screens");
        _ui = new SceneObject("UI").AddComponent<UIController>();
    }

    public void Dispose() => TestEngine.Stop();

    /// <summary>
    /// Creates the group under the root and appends it to the controller's list. Call it before
    /// Initialize, which walks that list; the order of the calls also decides which group is found
    /// first.
    /// </summary>
    T Add<T>() where T : IGroupUI, new()
    {
        var g = Ui.Group<T>(_root, typeof(T).Name);
        _ui.uiGroupElemnts.Add(g);
        return g;
    }

    /// <summary>
    /// Needs an active hierarchy, an enabled canvas and a complete fade-in. A group halfway through
    /// a fade is neither Visible nor Hidden, so the two are not opposites.
    /// </summary>
    static bool Visible(ScreenGroup g) =>
        g.SceneObject.ActiveInHierarchy && g.GetComponent<UICanvas>()!.Enabled && g.GetComponent<UIGroup>()!.Alpha > 0.999f;

    /// <summary>
    /// Accepts either way of hiding: groups drawn by their object are deactivated, the others have
    /// their canvas disabled. Alpha alone does not count.
    /// </summary>
    static bool Hidden(ScreenGroup g) =>
        !g.SceneObject.ActiveInHierarchy || !g.GetComponent<UICanvas>()!.Enabled;

    [Fact]
    public void Initialize_runs_every_group_once_in_list_order()
    {
        // Neither alphabetical nor in order of declaration, so the expected log can only come from
        // the order of the list.
        Add<Settings>(); Add<Menu>(); Add<Wheel>();
        _ui.Initialize();
        Assert.Equal(new[] { "Settings.Initialize", "Menu.Initialize", "Wheel.Initialize" }, Calls);
    }

    [Fact]
    public void ShowGroupOnly_hides_the_active_groups_and_shows_the_one_asked_for()
    {
        var menu = Add<Menu>();
        var settings = Add<Settings>();
        var shop = Add<Shop>();
        var wheel = Add<Wheel>();
        shop.SceneObject.SetActive(false);          // hidden by its object: skipped by HideAll
        _ui.Initialize();
        _ui.ShowGroup<Menu>();
        _ui.ShowGroup<Settings>();
        TestEngine.Seconds(0.3f);
        Assert.True(Visible(menu) && Visible(settings));

        _ui.ShowGroupOnly<Wheel>();
        TestEngine.Seconds(0.45f);                  // it comes in once the others have faded out
        Assert.True(Hidden(menu) && Hidden(settings) && Hidden(shop));
        Assert.True(Visible(wheel) && wheel.IsActive);
        // Shop stays at 0 because its object was already inactive, and Wheel because it is the
        // group being shown.
        Assert.Equal((1, 1, 0, 0), (menu.Hides, settings.Hides, shop.Hides, wheel.Hides));
        Assert.Equal(new[] { "Menu", "Settings", "Wheel" }, Harness.Screens);

        // A hidden group is asked again by the next HideAll; its guard turns that into nothing.
        _ui.ShowGroupOnly<Menu>();
        TestEngine.Seconds(0.45f);
        // Settings went through a second HideAll and still counts 1; only Wheel, which was
        // showing, gains a hide.
        Assert.Equal((1, 1, 1), (menu.Hides, settings.Hides, wheel.Hides));
        Assert.True(Visible(menu) && Hidden(wheel));
    }

    [Theory]
    [InlineData(0.0f)]   // the fade-out has just started
    [InlineData(0.1f)]   // halfway
    [InlineData(0.19f)]  // about to complete
    public void Showing_a_group_again_during_its_fade_out_cancels_the_fade_out(float after)
    {
        var menu = Add<Menu>();
        _ui.Initialize();
        _ui.ShowGroup<Menu>();
        TestEngine.Seconds(0.3f);
        menu.Hide(null);
        // With 0 no frame passes between Hide and ShowGroup, so the fade-out is cancelled before
        // it has advanced at all.
        if (after > 0) TestEngine.Seconds(after);
        _ui.ShowGroup<Menu>();
        // Longer than what is left of the fade-out, so a completion that had survived the cancel
        // would have hidden the menu by now.
        TestEngine.Seconds(0.5f);
        Assert.True(menu.IsActive);
        Assert.True(Visible(menu));
    }

    [Fact]
    public void ShowGroupOnly_of_the_shown_group_hides_and_shows_it_in_one_call_and_it_stays_visible()
    {
        var menu = Add<Menu>();
        _ui.Initialize();
        _ui.ShowGroupOnly<Menu>();
        TestEngine.Seconds(0.3f);
        _ui.ShowGroupOnly<Menu>();
        // Checked before time advances: OnHide runs inside the call, and the show that follows in
        // the same call must cancel the fade-out just begun.
        Assert.Equal(1, menu.Hides);
        TestEngine.Seconds(0.5f);
        Assert.True(menu.IsActive && Visible(menu));
    }

    [Fact]
    public void Requests_match_the_exact_class_and_the_first_of_it_and_unknown_classes_do_nothing()
    {
        // Registered ahead of Menu, so a lookup that accepted subclasses would show this one
        // instead.
        var derived = Add<DerivedMenu>();
        var menu = Add<Menu>();
        _ui.Initialize();
        using var rec = new LogRecorder();
        _ui.ShowGroup<Menu>();
        Assert.True(menu.IsActive);
        Assert.False(derived.IsActive);
        _ui.ShowGroup<Settings>();
        _ui.ShowGroupOnly(typeof(string));
        // The throwing action would fail the test if it ran for a group that is not in the list.
        _ui.ShowGroupWithFinishAction<Wheel>(() => throw new InvalidOperationException());
        Assert.Empty(rec.Entries);
        Assert.False(menu.IsActive); // ShowGroupOnly still hid everything first
    }

    [Theory]
    [InlineData(typeof(Shop), 1, false)]      // when its fade-out completes
    [InlineData(typeof(Wheel), 1, false)]
    [InlineData(typeof(Icebergs), 1, true)]   // at the start of the hide
    [InlineData(typeof(Menu), 0, false)]      // groups that do not keep it drop it
    public void A_finish_action_runs_once_when_the_group_closes(Type kind, int expected, bool atHideStart)
    {
        var g = kind == typeof(Shop) ? Add<Shop>() : kind == typeof(Wheel) ? Add<Wheel>() : kind == typeof(Icebergs) ? (Menu)Add<Icebergs>() : Add<Menu>();
        _ui.Initialize();
        int runs = 0;
        _ui.ShowGroupWithFinishAction(kind, () => runs++);
        _ui.ShowGroup(kind);                      // ignored: already shown, the first action stays
        TestEngine.Seconds(0.3f);
        Assert.Equal(0, runs);
        g.Hide(null);
        // Only a group with AtHideStart has run its action by the time Hide returns; the others
        // still have their fade-out ahead.
        Assert.Equal(atHideStart ? expected : 0, runs);
        TestEngine.Seconds(0.3f);
        Assert.Equal(expected, runs);
        Assert.True(Hidden(g));

        // The next showing has no action of its own: closing it runs nothing more.
        _ui.ShowGroup(kind);
        TestEngine.Seconds(0.3f);
        g.Hide(null);
        TestEngine.Seconds(0.3f);
        Assert.Equal(expected, runs);
    }

    [Theory]
    [InlineData(typeof(Icebergs))]
    [InlineData(typeof(Shop))]
    [InlineData(typeof(Wheel))]
    public void A_finish_action_that_closes_screens_again_runs_once_and_does_not_recurse(Type kind)
    {
        // The cast gives the inner conditional a common type, since neither Wheel nor Icebergs
        // converts to the other.
        var g = kind == typeof(Shop) ? Add<Shop>() : kind == typeof(Wheel) ? (Menu)Add<Wheel>() : Add<Icebergs>();
        var finish = Add<Finish>();
        var menu = Add<Menu>();
        _ui.Initialize();
        _ui.ShowGroup<Finish>();
        int level = 0;
        // What the level-complete screen's continue does: finish the session, back to the menu.
        _ui.ShowGroupWithFinishAction(kind, () => { level++; _ui.ShowGroupOnly<Menu>(); });
        TestEngine.Seconds(0.3f);
        // Icebergs runs the action inside this call, while Shop and Wheel run it once their
        // fade-out ends. Either way ShowGroupOnly asks g to hide while it is already closing, and
        // a level of 2 would mean that the action had been entered again.
        g.Hide(null);                             // its close button; the action's HideAll reaches it again
        TestEngine.Seconds(0.5f);
        Assert.Equal(1, level);
        Assert.True(Hidden(g) && Hidden(finish));
        Assert.True(menu.IsActive && Visible(menu));
    }

    [Fact]
    public void A_group_whose_parent_is_inactive_but_itself_active_is_still_asked_to_hide()
    {
        // An extra parent between the root and the group, so that the parent can be switched off
        // without touching the group's own active flag.
        var holder = Ui.Box(_root, "Holder", Anchor.Center, default, new(540, 960));
        var g = Ui.Group<Settings>(holder, "Nested");
        _ui.uiGroupElemnts.Add(g);
        _ui.Initialize();
        _ui.ShowGroup<Settings>();
        holder.SceneObject.SetActive(false);
        _ui.HideAll();
        // Unlike the deactivated Shop in the ShowGroupOnly test, this group's own object is still
        // active. HideAll must go by that flag and not by the whole hierarchy, or the group would
        // stay marked active.
        Assert.Equal(1, g.Hides);
        Assert.False(g.IsActive);
    }
}
