using HarbourFerry.Game.Content;
using HarbourFerry.Game.Mission;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.GamePlay;

/// <summary>
/// The real game's scenes on a headless engine with an in-memory store, for driving the
/// authored "GamePlay" scene the way a player would.
/// </summary>
sealed class GamePlayRig
{
    public const float Frame = 0.02f;

    public Engine Engine { get; }
    public PreferenceStore Prefs { get; } = PreferenceStore.InMemory();

    public GamePlayRig()
    {
        Engine = new Engine(new EngineOptions { Prefs = Prefs });
        GameScenes.Register(Engine.Scenes);
        // Class-wide, so a paused earlier test must not leak into this one.
        gameManager.isgamePause = false;
    }

    public Scene Scene => Engine.ActiveScene!;

    /// <summary>Runs the main menu once so its first-start control defaults are written.</summary>
    public GamePlayRig AfterMainMenu()
    {
        Assert.True(Engine.LoadSceneNow("MainMenu"));
        Frames(2);
        return this;
    }

    public GamePlayRig Modes(int button, int steering, int tilt)
    {
        Prefs.SetInt(PrefKeys.Button, button);
        Prefs.SetInt(PrefKeys.Steering, steering);
        Prefs.SetInt(PrefKeys.Tilt, tilt);
        return this;
    }

    /// <summary>A level under way as the desktop builds it (its HUD extras too), one frame after PLAY.</summary>
    public static GamePlayRig PlayingWithDesktop(int level)
    {
        var rig = new GamePlayRig().AfterMainMenu();
        rig.Engine.SceneLoaded += HarbourFerry.Game.Frontend.DesktopExtras.Decorate;
        rig.Load(level);
        rig.PressPlay();
        rig.Frames(1);
        return rig;
    }

    /// <summary>Stores the level and builds "GamePlay"; no frame has run yet.</summary>
    public Scene Load(int level)
    {
        Prefs.SetInt(PrefKeys.LevelNumber, level);
        Assert.True(Engine.LoadSceneNow(GamePlayScene.Name));
        return Scene;
    }

    public void Frames(int n) => HeadlessRunner.Run(Engine, n, Frame);
    public void Seconds(float s) => Frames((int)MathF.Round(s / Frame));

    public SceneObject Object(string name) =>
        Scene.FindIncludingInactive(name) ?? throw new Xunit.Sdk.XunitException($"\"GamePlay\" has no object named \"{name}\"");

    public T Single<T>() where T : class => Assert.Single(Scene.FindComponents<T>(includeInactive: true));

    public gameManager Director => Object(gameManager.ObjectName).GetComponent<gameManager>()!;

    /// <summary>A button by its object's name somewhere under the given object.</summary>
    public static Button ButtonUnder(SceneObject parent, string name)
    {
        var child = parent.Transform.FindChild(name) ?? throw new Xunit.Sdk.XunitException($"\"{parent.Name}\" has no child \"{name}\"");
        return child.SceneObject.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"\"{name}\" under \"{parent.Name}\" is no button");
    }

    /// <summary>Runs an action inside the next frame's frame step, where a canvas click would land.</summary>
    public void InFrame(Action action)
    {
        Scene.CreateObject("Test Hand").AddComponent<OneShot>().Action = action;
        Frames(1);
    }

    /// <summary>Waits for the briefing, then presses its play button as the player would.</summary>
    public void PressPlay()
    {
        Seconds(0.5f);
        Frames(1);
        var briefing = Object("Briefing");
        Assert.True(briefing.ActiveInHierarchy, "the briefing should show 0.5 s after the scene starts");
        var play = ButtonUnder(briefing, "Play");
        InFrame(play.Click);
    }

    /// <summary>Runs out the clock of a running mission and waits until the failure has frozen the game.</summary>
    public void FailByClock()
    {
        Director.gameTime = 0.1f;
        Seconds(1.5f);
        Assert.True(Director.gameOver);
        Assert.Equal(0f, Engine.Time.TimeScale);
    }

    /// <summary>Reports the stops as the docks would, then waits until the completion has frozen the game.</summary>
    public void CompleteByMessages()
    {
        var manager = Object(gameManager.ObjectName);
        for (int i = 0; i < Director.pickupParking; i++) manager.SendMessage("Parking", 1);
        manager.SendMessage("UnboardingCivilians");
        manager.SendMessage("DestinationParking", 1);
        Seconds(1.5f + 1f + 2f);
        Frames(2);
        Assert.True(Director.missionCompleted);
        Assert.Equal(0f, Engine.Time.TimeScale);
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
}
