using HarbourFerry.Game.Frontend;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Mission;

/// <summary>A video-advert service that answers as the test says and counts what it was asked.</summary>
sealed class FakeAdverts : IAdvertProvider, IVideoAdvertService
{
    public readonly List<(string GameId, bool TestMode)> Initialized = new();
    /// <summary>
    /// Read afresh at each query, so a test can turn it on while the director is already waiting.
    /// </summary>
    public bool Ready;
    public int ReadyQueries;
    public int Shows;

    /// <summary>
    /// One object is both provider and service, so a test sets readiness and reads the counts
    /// through a single reference.
    /// </summary>
    public IVideoAdvertService Video => this;
    public void Initialize(string gameId, bool testMode) => Initialized.Add((gameId, testMode));
    public bool IsReady() { ReadyQueries++; return Ready; }
    public void Show() => Shows++;
    /// <summary>
    /// Banner hosts are left to NullAdverts, so the counters here cover video calls alone.
    /// </summary>
    public IInterstitialBannerAds CreateHost(AdvertHost owner) => new NullAdverts().CreateHost(owner);
}

/// <summary>Records the by-name messages the docks send to "Game Manager", in order.</summary>
sealed class MessageSpy : Component
{
    /// <summary>
    /// The methods below must keep the names of the messages, since delivery goes by name and the
    /// compiler cannot check it. An entry holds the name and the argument, so comparing one list
    /// checks values and order together.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Parking(int count) => Calls.Add($"Parking({count})");
    public void DestinationParking(int count) => Calls.Add($"DestinationParking({count})");
    public void ScoreManager(int amount) => Calls.Add($"ScoreManager({amount})");
    public void UnboardingCivilians() => Calls.Add("UnboardingCivilians()");
    public void PlayerHealth() => Calls.Add("PlayerHealth()");
}

/// <summary>
/// A small gameplay scene: the director with every reference wired, the dialog switcher with its
/// three dialogs, a HUD, ten per-level groups of docks and passengers, cameras and a stand-in ship.
/// </summary>
sealed class MissionScene
{
    /// <summary>
    /// 50 frames make one second; the frame counts expected by the tests rest on this value.
    /// </summary>
    public const float Frame = 0.02f;

    public Engine Engine = null!;
    public FakeAdverts Adverts = new();
    public gameManager Director = null!;
    public menuManager Dialogs = null!;
    public MessageSpy? Spy;
    public SceneObject Hud = null!, PauseDialog = null!, CompleteDialog = null!, FailDialog = null!;
    public SceneObject FailDialogHiddenPart = null!;
    public SceneObject HintPanel = null!, BoatControl = null!, BoatControls = null!, SteeringWheel = null!, Buttons = null!;
    public SceneObject Player = null!, MainCam = null!, FollowCam = null!;
    /// <summary>
    /// Index i belongs to level i + 1.
    /// </summary>
    public SceneObject[] DockGroups = new SceneObject[10], Waiting = new SceneObject[10], Leaving = new SceneObject[10];
    public Text Clock = null!, Score = null!, Popup = null!, Reason = null!, Stops = null!;
    public Slider Health = null!;
    public AudioSource ShipSound = null!;
    public AudioClip Click = Clip("click"), Move = Clip("move");

    public PreferenceStore Prefs => Engine.Prefs;
    public Scene Scene => Engine.ActiveScene!;

    public static AudioClip Clip(string name) => new(name, new float[2205], 22050);

    /// <summary>Builds and loads the scene with "Level Number" and the other keys already stored.</summary>
    public static MissionScene Load(int level = 1, int sound = 1, int button = 1, int steering = 0, int tilt = 0,
        int levelCompleted = 2, bool spy = false, Action<Scene, MissionScene>? extra = null)
    {
        var m = new MissionScene();
        // A new in-memory store for each scene keeps one test's progress out of the next, and
        // passing the fake in makes the engine's advert calls show up in its counters.
        m.Engine = new Engine(new EngineOptions { Prefs = PreferenceStore.InMemory(), Adverts = m.Adverts });
        // The keys are stored before loading because the director uses them while it is created:
        // with Sound at 0 it gets no audio source. Values go in unchecked, so a test can ask for
        // level -3.
        m.Prefs.SetInt(PrefKeys.LevelNumber, level);
        m.Prefs.SetInt(PrefKeys.LevelCompleted, levelCompleted);
        m.Prefs.SetInt(PrefKeys.Sound, sound);
        m.Prefs.SetInt(PrefKeys.Button, button);
        m.Prefs.SetInt(PrefKeys.Steering, steering);
        m.Prefs.SetInt(PrefKeys.Tilt, tilt);
        m.Engine.Scenes.Register("GamePlay", scene => m.Build(scene, spy, extra));
        Assert.True(m.Engine.LoadSceneNow("GamePlay"));
        return m;
    }

    void Build(Scene scene, bool withSpy, Action<Scene, MissionScene>? extra)
    {
        var managerObject = scene.CreateObject(gameManager.ObjectName);
        // The director is added before the objects it refers to exist, so what it does on being
        // added must not depend on them; the references are set near the end of Build.
        Director = managerObject.AddComponent<gameManager>();
        if (withSpy) Spy = managerObject.AddComponent<MessageSpy>();

        Hud = scene.CreateObject("HUD");
        Clock = AddText(scene, "Clock", Hud, "");
        Score = AddText(scene, "Score", Hud, "0");
        Stops = AddText(scene, "Stops", Hud, "");
        Popup = AddText(scene, "Popup", Hud, "");
        Popup.SceneObject.SetActive(false);
        var bar = scene.CreateObject("Health", Hud);
        Health = bar.AddComponent<Slider>();
        Health.MinValue = 0f;
        Health.MaxValue = 100f;
        // Fills the bar without raising its change event, so building the scene sets off no
        // handler.
        Health.SetWithoutNotify(100f);

        var dialogs = scene.CreateObject("Dialogs");
        Dialogs = dialogs.AddComponent<menuManager>();
        PauseDialog = Dialog(scene, "Game Pause");
        CompleteDialog = Dialog(scene, "Level Completed");
        FailDialog = Dialog(scene, "Game Over");
        Reason = AddText(scene, "Reason", FailDialog, "");
        // Child 0 is the hidden part because Dialog creates it first and the reason text is added
        // after it. Changing that order would make this field point at another child.
        FailDialogHiddenPart = FailDialog.Transform.Children[0].SceneObject;
        Dialogs.MenuList = new List<SceneObject?> { PauseDialog, CompleteDialog, FailDialog };
        Dialogs.Hud = Hud;

        HintPanel = Inactive(scene, "Hint Panel");
        BoatControl = Inactive(scene, "Boat Control");
        BoatControls = Inactive(scene, "Boat Controls");
        SteeringWheel = Inactive(scene, "Steering");
        Buttons = Inactive(scene, "Buttons");
        MainCam = scene.CreateObject("Main Camera");
        FollowCam = Inactive(scene, "Follow Camera");

        Player = scene.CreateObject("Player", tag: "Player");
        ShipSound = Player.AddComponent<AudioSource>();
        // The ship stays off until LetsPlay switches it on, which lets a test see that play does
        // so.
        Player.SetActive(false);

        for (int i = 0; i < 10; i++)
        {
            DockGroups[i] = Inactive(scene, $"Docks {i + 1}");
            Waiting[i] = Inactive(scene, $"Waiting {i + 1}");
            Leaving[i] = Inactive(scene, $"Leaving {i + 1}");
        }

        var d = Director;
        d.BoatHealth = Health;
        d.scoreAnim = Popup;
        d.gameScore = Score;
        d.gamePlayTime = Clock;
        d.reason = Reason;
        d.TotalParkings = Stops;
        d.LevelWiseParkingPoints = DockGroups;
        d.Civilians = Waiting;
        d.unboardingCivils = Leaving;
        d.FollowCam = FollowCam;
        d.MainCam = MainCam;
        d.hud = Hud;
        d.BoatControl = BoatControl;
        d.boatControls = BoatControls;
        d.hintObj = HintPanel;
        d.Steering = SteeringWheel;
        d.player = Player;
        d.button = Buttons;
        d.btnClickSound = Click;
        d.moveSound = Move;
        d.dialogManager = Dialogs;

        // Runs last so that a test can replace anything set above, such as the director's clock
        // and targets, before the first frame is run.
        extra?.Invoke(scene, this);
    }

    static Text AddText(Scene scene, string name, SceneObject parent, string content)
    {
        var t = scene.CreateObject(name, parent).AddComponent<Text>();
        t.Content = content;
        return t;
    }

    /// <summary>A dialog, off as the scene starts, with one part the scene left off as well.</summary>
    static SceneObject Dialog(Scene scene, string name)
    {
        // The part left off lets AllActive tell whether showing a dialog switches on its whole
        // tree or just its root.
        var dialog = scene.CreateObject(name);
        var hidden = scene.CreateObject(name + " hidden part", dialog);
        hidden.SetActive(false);
        scene.CreateObject(name + " button", dialog);
        dialog.SetActive(false);
        return dialog;
    }

    static SceneObject Inactive(Scene scene, string name)
    {
        var o = scene.CreateObject(name);
        o.SetActive(false);
        return o;
    }

    public void Frames(int count, float frameTime = Frame) => HeadlessRunner.Run(Engine, count, frameTime);

    /// <summary>Runs frames until the test holds; returns how many it took (or -1 if it never did).</summary>
    public int FramesUntil(Func<bool> test, int limit = 2000)
    {
        // The test is checked after each frame, so the result is at least 1 even if the condition
        // already held. The default limit is 40 s of frames, and -1 falls outside the ranges the
        // tests accept. Frames are counted even while the time scale is 0.
        for (int n = 1; n <= limit; n++)
        {
            Frames(1);
            if (test()) return n;
        }
        return -1;
    }

    /// <summary>Play pressed, then the ship reaches the destination the way the destination dock reports it.</summary>
    public void PlayAndPickUp(int pickups)
    {
        // Covers play and the pickups; the arrival is a separate call to ArriveAtDestination.
        // LetsPlay has to come first because it sets the targets and the number of stops that the
        // pickups count down.
        Director.LetsPlay();
        for (int i = 0; i < pickups; i++) Director.SceneObject.SendMessage("Parking", 1);
    }

    /// <summary>
    /// Sends the three messages of an arrival with no frame between them, so the director's next
    /// frame step sees the unboarding, the final stop and the 50 points together.
    /// </summary>
    public void ArriveAtDestination()
    {
        var o = Director.SceneObject;
        o.SendMessage("UnboardingCivilians");
        o.SendMessage("DestinationParking", 1);
        o.SendMessage("ScoreManager", 50);
    }

    /// <summary>
    /// Looks at the own flag of the root and of everything below it, and stops at the first one
    /// that is off.
    /// </summary>
    public static bool AllActive(SceneObject root)
    {
        if (!root.ActiveSelf) return false;
        foreach (var c in root.Transform.Children) if (!AllActive(c.SceneObject)) return false;
        return true;
    }

    /// <summary>
    /// This is not the opposite of AllActive: a root that is off with a child still on satisfies
    /// neither.
    /// </summary>
    public static bool NoneActive(SceneObject root)
    {
        if (root.ActiveSelf) return false;
        foreach (var c in root.Transform.Children) if (!NoneActive(c.SceneObject)) return false;
        return true;
    }
}
