using HarbourFerry.Game.Content;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

/// <summary>
/// The front-end scenes in build order with a fake advert provider and a recording host.
/// "GamePlay" is a small stand-in with the dialogs, the switcher and the in-game menus.
/// </summary>
sealed class FrontendFixture
{
    public const float Frame = 0.02f;

    public FakeAdverts Ads { get; } = new();
    public RecordingHost Host { get; } = new();
    public PreferenceStore Prefs { get; } = PreferenceStore.InMemory();
    public Engine Engine { get; }
    public int GamePlayLoads { get; private set; }

    public FrontendFixture(bool withGamePlay = true, bool gamePlayAdsHost = true)
    {
        Engine = new Engine(new EngineOptions { Prefs = Prefs, Host = Host, Adverts = Ads });
        Ads.Engine = Engine;
        Engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        Engine.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        Engine.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        if (withGamePlay) Engine.Scenes.Register("GamePlay", s => { GamePlayLoads++; BuildGamePlay(s, gamePlayAdsHost); });
        gameManager.isgamePause = false;
    }

    /// <summary>Stored values of a player who has been through the menus once.</summary>
    public FrontendFixture Returning(int sound = 1)
    {
        Prefs.SetInt(PrefKeys.GameStartFirst, 1);
        Prefs.SetInt(PrefKeys.SoundStartFirst, 1);
        Prefs.SetInt(PrefKeys.Sound, sound);
        Prefs.SetFloat(PrefKeys.Sensitivity, 0.5f);
        Prefs.SetInt(PrefKeys.Button, 1);
        return this;
    }

    public Scene Scene => Engine.ActiveScene!;
    public string SceneName => Engine.ActiveScene?.Name ?? "";

    /// <summary>Loads a scene and runs its first frame, so its start steps have run.</summary>
    public Scene Open(string name)
    {
        Assert.True(Engine.LoadSceneNow(name));
        Frames(1);
        return Scene;
    }

    public void Frames(int n) => HeadlessRunner.Run(Engine, n, Frame);
    public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

    /// <summary>Holds the back key for some frames, then lets it go.</summary>
    public void HoldEscape(int frames = 1)
    {
        Engine.Input.SetKey(Key.Escape, true);
        Frames(frames);
        Engine.Input.SetKey(Key.Escape, false);
        Frames(1);
    }

    /// <summary>Runs an action inside the next frame's frame step, as a button press from the canvas would.</summary>
    public void InFrame(Action action)
    {
        Scene.CreateObject("Test Hand").AddComponent<OneShot>().Action = action;
        Frames(1);
    }

    sealed class OneShot : Component
    {
        public Action? Action;
        protected internal override void FrameStep()
        {
            var a = Action;
            Action = null;
            a?.Invoke();
        }
    }

    public T Get<T>() where T : class => Scene.FindComponents<T>(includeInactive: true).Single();
    public SceneObject Object(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object {name}");
    public Button ButtonNamed(string name) => Object(name).GetComponent<Button>()!;

    static void BuildGamePlay(Scene scene, bool adsHost)
    {
        if (adsHost) scene.CreateObject(AdvertSteps.HostName).AddComponent<AdvertHost>();
        var hud = scene.CreateObject("HUD");
        var pause = scene.CreateObject("Game Pause");
        var complete = scene.CreateObject("Level Completed");
        var over = scene.CreateObject("Game Over");
        over.AddComponent<levelfail>();
        pause.SetActive(false);
        complete.SetActive(false);
        over.SetActive(false);

        var dialogs = scene.CreateObject("Dialogs").AddComponent<menuManager>();
        dialogs.MenuList.AddRange(new SceneObject?[] { pause, complete, over });
        dialogs.Hud = hud;

        var ui = scene.CreateObject("Gameplay UI").AddComponent<gameplayUIController>();
        ui.dialogManager = dialogs;
        ui.btnClickSound = GameSounds.Click;
    }
}
