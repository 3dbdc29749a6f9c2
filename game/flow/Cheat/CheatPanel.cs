/*
 * Builds one layer holding two siblings: the debug panel, hidden at first, and a clear tap zone in
 * the top-left corner. Build creates the card's controls, hands them to a CheatModule and binds
 * it, then gives that module to the zone's detector. At run time the detector counts taps and
 * calls the module's Show, which decides whether the panel appears.
 */
using System.Numerics;
using Floeshot.Game.Screens;
using Floeshot.Platform;

namespace Floeshot.Game.Flow;

/// <summary>Lays out the hidden tap zone and the debug panel above every screen.</summary>
public static class CheatPanel
{
    /// <summary>The zone's corner of the screen and its size.</summary>
    public static readonly Vector2 ZoneOffset = new(0, 0), ZoneSize = new(72, 72);

    /// <summary>
    /// Either collection may be null: the panel is still built, and its unlock button then logs an
    /// error instead of refreshing that collection.
    /// </summary>
    public static CheatZoneDetector Build(SelectSkinController? skins, SelectIcebergsController? icebergs, int sortingOrder = 90)
    {
        var root = Ui.Screen("CheatLayer", sortingOrder);

        var panelRoot = Ui.Fill(root, "CheatModule");
        // Must precede adding CheatModule: on an active object Awake could call Bind while the
        // fields are still null, and Bind never runs its check twice.
        panelRoot.SceneObject.SetActive(false);
        Ui.Backdrop(panelRoot).RaycastTarget = true;
        var card = Ui.Panel(panelRoot, "Card", Anchor.Center, Vector2.Zero, new Vector2(470, 620));
        Ui.DarkLabel(card, "debug.title", 44, Anchor.Top, new Vector2(0, 24), new Vector2(400, 56));

        Ui.DarkLabel(card, "debug.fish", Ui.SmallSize, Anchor.Top, new Vector2(-120, 92), new Vector2(200, 28), UIAlign.Start);
        var coins = Ui.TextInput(card, "debug.amount", Anchor.Top, new Vector2(-78, 124), new Vector2(270, 64));
        // Ten characters fit the largest int, 2147483647, but also 9999999999, which TryReadNumber
        // rejects, so nothing is added.
        coins.MaxLength = 10;
        var add = Ui.Button(card, "debug.add", Anchor.Top, new Vector2(146, 124), new Vector2(130, 64), Palette.Gold, null, 28);

        Ui.DarkLabel(card, "debug.level", Ui.SmallSize, Anchor.Top, new Vector2(-120, 206), new Vector2(200, 28), UIAlign.Start);
        var level = Ui.TextInput(card, "debug.level_index", Anchor.Top, new Vector2(-78, 238), new Vector2(270, 64));
        level.MaxLength = 10;
        var go = Ui.Button(card, "debug.go", Anchor.Top, new Vector2(146, 238), new Vector2(130, 64), Palette.Sea, null, 28);

        var unlockIcebergs = Ui.Button(card, "debug.unlock_icebergs", Anchor.Top, new Vector2(0, 336), new Vector2(400, 70), Palette.Secondary, null, 28);
        var unlockSkins = Ui.Button(card, "debug.unlock_skins", Anchor.Top, new Vector2(0, 420), new Vector2(400, 70), Palette.Primary, null, 28);
        var exit = Ui.Button(card, "debug.close", Anchor.Bottom, new Vector2(0, -26), new Vector2(240, 64), Palette.Danger, null, 28);

        var module = panelRoot.SceneObject.AddComponent<CheatModule>();
        module.CoinsInput = coins;
        module.LevelInput = level;
        module.AddCoins = add;
        module.FireLevel = go;
        module.SendEventButton_1 = unlockIcebergs;
        module.SendEventButton_2 = unlockSkins;
        // The module's wiring check covers both inputs and all five buttons, so each must be
        // assigned before Bind.
        module.Exit = exit;
        module.SelectSkin = skins;
        module.SelectIcebergs = icebergs;
        // The panel starts inactive, so its creation moment comes only when it first opens: bind now.
        module.Bind();

        var zone = Ui.Box(root, "CheatZone", Anchor.TopLeft, ZoneOffset, ZoneSize);
        var hit = zone.SceneObject.AddComponent<UIPicture>();
        // Clear colour keeps the zone invisible, while the raycast flag lets it receive presses.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var detector = zone.SceneObject.AddComponent<CheatZoneDetector>();
        detector.Cheat = module;
        return detector;
    }
}
