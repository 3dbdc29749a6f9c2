using System.Collections;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Showcase;

/// <summary>
/// The skin shop and the iceberg collection over the running world, with a player's progress part
/// way through the game; shared by the shop and collection scenes.
/// </summary>
internal static class CollectionShowcase
{
    internal enum Script { Shop, ShopDraw, Icebergs, IcebergsUnlock }

    internal static void Build(Script script)
    {
        // a fresh save each run: the showcase seeds a player's progress part way through
        ShowcaseServices.Open("floeshot-collection");
        Seed();
        Services();

        var world = WorldBuilder.Build();
        world.Weather.Initialize();
        Floeshot.Platform.World.Physics.Water = IceWater.At(-0.2f);
        var content = LevelContent.Load();
        // the level waits behind the screens; without enemies nothing can end it meanwhile
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, null, world.Camera, world.Fireworks);
        var score = new ScoreController();
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;

        var session = new SceneObject("SessionController").AddComponent<SessionController>();
        session._levelController = rig.Level;

        var root = Ui.Screen("Screens", 20);
        var ui = new SceneObject("UIController").AddComponent<UIController>();
        var shop = ShopScreen.Build(root, score);
        var icebergs = IcebergScreen.Build(root, score);
        ui.uiGroupElemnts.Add(shop);
        ui.uiGroupElemnts.Add(icebergs);
        MenuButtons(root, ui);

        var driver = new SceneObject("Collection driver").AddComponent<Driver>();
        driver.Rig = rig;
        driver.World = world;
        driver.Ui = ui;
        driver.Shop = shop;
        driver.Icebergs = icebergs;
        driver.Run = script;
        driver.LevelIndex = Math.Min(4, Math.Max(0, content.Levels.Length - 1));
    }

    /// <summary>The services as the first scene has them, placed directly: analytics and the simulated ad network.</summary>
    static void Services()
    {
        // no probe: the showcase counts as online
        ServicesBuilder.InScene().Probe("").Build();
        new SceneObject("RemoteConfigData").AddComponent<RemoteConfigDataController>();
    }

    /// <summary>A player some way in: four skins bought, two icebergs open and the third reachable.</summary>
    static void Seed()
    {
        Stored.Set(GlobalConstants.GoldenFishScore, 740);
        Stored.Set(GlobalConstants.SavedPenguins, 620);
        Stored.Set(GlobalConstants.\u0421urrentLvl, 4);
        foreach (int id in new[] { 2, 4, 7, 11 }) Stored.Set(GlobalConstants.UnlockedSkinKey(id), 0);
        Stored.Set(GlobalConstants.CountOpenCharacter, 4);
        Stored.Set(GlobalConstants.ActiveSkinId, 4);
        Stored.Set(GlobalConstants.UnlockedIcebergKey(1), 0);
        Stored.Set(GlobalConstants.ReceivedAwardKey(0), 1);
        Stored.Set(GlobalConstants.ActiveIcebergId, 1);
    }

    /// <summary>Two buttons to reopen the shop and the collection once closed, as the main menu does in the game.</summary>
    static void MenuButtons(UIRect root, UIController ui)
    {
        var bar = Ui.Box(root, "CollectionButtons", Anchor.Bottom, new Vector2(0, -40), new Vector2(420, 110));
        Ui.Button(bar, "PENGUINS", Anchor.Left, Vector2.Zero, new Vector2(196, 96), Palette.Secondary, () => ui.ShowGroup<ShopGroup>(), 28);
        Ui.Button(bar, "ICEBERGS", Anchor.Right, Vector2.Zero, new Vector2(196, 96), Palette.Sea, () => ui.ShowGroup<IcebergGroup>(), 30);
    }

    sealed class Driver : Component
    {
        public LevelRig Rig = null!;
        public WorldSetup World = null!;
        public UIController Ui = null!;
        public ShopGroup Shop = null!;
        public IcebergGroup Icebergs = null!;
        public Script Run;
        public int LevelIndex;

        protected override void Start()
        {
            Rig.Level.Initialize();
            for (int i = 0; i < World.Icebergs.Length; i++)
                World.Icebergs[i].Initialize(Stored.Has(GlobalConstants.UnlockedIcebergKey(World.Icebergs[i].ID)));
            CameraController.OpenIceberg += OpenIsland;
            if (Rig.Content.Levels.Length > 0) Rig.Level.InitializeLvl(Rig.Content.Levels[LevelIndex], LevelIndex);
            Ui.Initialize();
            StartRoutine(Play());
        }

        protected override void OnDestroy() => CameraController.OpenIceberg -= OpenIsland;

        void OpenIsland(int index)
        {
            if (index >= 0 && index < World.Icebergs.Length) World.Icebergs[index].OpenIceberg();
        }

        IEnumerator Play()
        {
            yield return new WaitForSeconds(0.3f);
            bool shop = Run is Script.Shop or Script.ShopDraw;
            if (shop) Ui.ShowGroup<ShopGroup>(); else Ui.ShowGroup<IcebergGroup>();
            yield return new WaitForSeconds(0.9f);
            if (Run == Script.ShopDraw) Shop._skinController?._buyNewCharacter?.Click();
            if (Run == Script.IcebergsUnlock)
            {
                var c = Icebergs._icebergsController;
                var cell = c != null && c._scrollObjects.Count > 2 ? c._scrollObjects[2] : null;
                cell?._buttonToCanOpen?.Click();
                yield return new WaitForSeconds(1.2f);
                Icebergs.Hide();
            }
        }
    }
}
