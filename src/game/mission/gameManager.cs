using System.Collections;
using System.Globalization;
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// The mission director of the gameplay scene, on the object "Game Manager": level targets,
/// countdown, pickups, score, hull health and the mission's outcome.
/// </summary>
public class gameManager : Component
{
    public const string ObjectName = "Game Manager";
    public const string ObjectiveNotAchieved = "Objective not Achieved";
    public const string TimeUp = "Time Up";
    public const string BoatDamaged = "Boat Damaged";

    public Slider? BoatHealth;
    public Text? scoreAnim;
    public Text? gameScore;
    public Text? gamePlayTime;
    public Text? reason;
    public Text? TotalParkings;
    public Text? hintText;
    public int civilian;
    public int playerHealth = 100;
    public int femaleCount;
    public int maleCount;
    public int gameplayScore;
    public int parkingCounter;
    public int totalParkings;
    public int pickupParking;
    public int finalParking;
    public int lastPointParking;
    public float gameTime;
    public float miliseconds;
    public float seconds;
    public float minutes;
    public bool unBoardingDone;
    public bool destinationParking;
    public bool stopTimer;
    public bool shouldStart;
    public bool isParked;
    public bool gameOver;
    public bool missionCompleted;

    /// <summary>The pause dialog is open; class-wide, so it outlives the scene.</summary>
    public static bool isgamePause;

    public SceneObject?[] LevelWiseParkingPoints = new SceneObject?[LevelTable.LastLevel];
    public SceneObject?[] Civilians = new SceneObject?[LevelTable.LastLevel];
    public SceneObject?[] captain = [];
    public SceneObject?[] unboardingCivils = new SceneObject?[LevelTable.LastLevel];
    public SceneObject? FollowCam;
    public SceneObject? MainCam;
    public SceneObject? hud;
    public SceneObject? BoatControl;
    public SceneObject? boatControls;
    public SceneObject? hintObj;
    public SceneObject? Steering;
    public SceneObject? player;
    public SceneObject? skipBtn;
    public SceneObject? button;
    public AudioClip? complimentSound;
    public AudioClip? moveSound;
    public AudioClip? btnClickSound;
    public menuManager? dialogManager;

    protected internal override void Create()
    {
        // A build or run without adverts is handled by the provider, which then never reports one ready.
        Engine.Adverts.Video.Initialize(AdvertSettings.GameId, false);

        gameOver = false;
        unBoardingDone = false;
        isgamePause = false;
        shouldStart = false;
        playerHealth = 100;
        // A finished mission leaves the game frozen; the next scene must run again.
        Time.TimeScale = 1f;
        stopTimer = false;

        MakeRoutines();
        StartSequence(play());

        if (Prefs.GetInt(PrefKeys.Sound) == 1 && GetComponent<AudioSource>() == null) AddComponent<AudioSource>();
    }

    /// <summary>Opening sequence: the briefing panel shows half a second after the scene starts.</summary>
    IEnumerator play()
    {
        yield return Wait.Seconds(0.5f);
        hintObj?.SetActive(true);
    }

    /// <summary>The play button.</summary>
    public void LetsPlay()
    {
        buttonClick();
        hintObj?.SetActive(false);
        BoatControl?.SetActive(true);
        hud?.SetActive(true);
        shouldStart = true;
        player?.SetActive(true);
        boatControls?.SetActive(true);
        SettingsOfLevels();

        // Steering is tested first; in tilt mode neither control group shows.
        if (Prefs.GetInt(PrefKeys.Steering) == 1) Steering?.SetActive(true);
        else if (Prefs.GetInt(PrefKeys.Button) == 1) button?.SetActive(true);

        StartSequence(ShowAdWhenReady());
    }

    IEnumerator ShowAdWhenReady() => AdvertSteps.ShowAdWhenReady(this);

    public void SettingsOfLevels()
    {
        int level = Prefs.GetInt(PrefKeys.LevelNumber);
        if (LevelTable.TryGet(level, out var row))
        {
            pickupParking = row.PickupParking;
            finalParking = row.FinalParking;
            gameTime = row.GameTime;
            At(LevelWiseParkingPoints, level, nameof(LevelWiseParkingPoints))?.SetActive(true);
            At(Civilians, level, nameof(Civilians))?.SetActive(true);
        }
        else
        {
            Log($"Level Number {level} is not a level from 1 to 10; the mission runs with the scene's targets");
        }

        if (gamePlayTime != null) gamePlayTime.Content = gameTime.ToString(CultureInfo.InvariantCulture);
        totalParkings = pickupParking + finalParking;
        ShowTotalParkings();
    }

    /// <summary>A seated passenger reports in; only the exact tags count.</summary>
    public void CivilianStatus(string tag)
    {
        if (tag == "Male") maleCount++;
        else if (tag == "Female") femaleCount++;
    }

    /// <summary>Ends the wait for the passengers to leave the ship.</summary>
    public void Skip() => unBoardingDone = true;

    public void buttonClick() => SoundGate.PlayOwn(this, btnClickSound);

    protected internal override void FrameStep()
    {
        bool objectiveMet = parkingCounter == pickupParking && lastPointParking == finalParking;

        if (objectiveMet && !gameOver && !missionCompleted && shouldStart && unBoardingDone)
        {
            missionCompleted = true;
            LevelProgress.UnlockAfterCompletion(Prefs);
            StartSequence(MissionCompleted());
        }

        if (parkingCounter != pickupParking && lastPointParking == finalParking && !gameOver && !missionCompleted && shouldStart)
        {
            gameOver = true;
            SetReason(ObjectiveNotAchieved);
            StartSequence(MissionFailed());
        }

        if (!gameOver && !isgamePause && shouldStart && !stopTimer)
        {
            // The player's game-speed setting slows the countdown for those who need more time.
            float dt = Time.DeltaTime * Options.ClockRate(Prefs);
            gameTime -= dt;
            minutes = MathF.Floor(gameTime / 60f);
            seconds = MathF.Floor(gameTime - minutes * 60f);
            // The hundredths of the time left, so the last digits count down with the rest; the
            // small lift keeps the float clock's drift (half a second is 199.49998 s left) off the digit.
            miliseconds = MathX.Clamp(MathF.Floor((gameTime - minutes * 60f - seconds) * 100f + 0.05f), 0f, 99f);
            if (gamePlayTime != null) gamePlayTime.SetContent(FormatClock(minutes, seconds, miliseconds, clockChars));
        }

        // A completed mission never turns into a lost one: at most one result per mission.
        if (!(gameTime > 0f) && !gameOver && !missionCompleted && shouldStart)
        {
            if (gamePlayTime != null) gamePlayTime.Content = FormatClock(0, 0, 0);
            gameOver = true;
            SetReason(TimeUp);
            StartSequence(MissionFailed());
        }
    }

    /// <summary>Minutes, seconds and hundredths, each rounded to the nearest whole number, two digits at least.</summary>
    public static string FormatClock(float minutes, float seconds, float miliseconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, miliseconds);

    readonly char[] clockChars = new char[32];

    /// <summary>The same text as <see cref="FormatClock(float, float, float)"/>, written into a buffer: the clock changes every frame.</summary>
    public static ReadOnlySpan<char> FormatClock(float minutes, float seconds, float miliseconds, Span<char> into)
    {
        var c = CultureInfo.InvariantCulture;
        int n = 0;
        if (!Field(minutes, into, ref n) || !Colon(into, ref n) || !Field(seconds, into, ref n) || !Colon(into, ref n) || !Field(miliseconds, into, ref n))
            return FormatClock(minutes, seconds, miliseconds);
        return into[..n];

        bool Field(float v, Span<char> buf, ref int at)
        {
            if (!v.TryFormat(buf[at..], out int w, "00", c)) return false;
            at += w;
            return true;
        }
        static bool Colon(Span<char> buf, ref int at)
        {
            if (at >= buf.Length) return false;
            buf[at++] = ':';
            return true;
        }
    }

    static string FormatClock(int minutes, int seconds, int miliseconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, miliseconds);

    // The mission's timed steps are made with the director, so the events that start them make no garbage.
    RoutineSteps? completed, failed, unboardingSteps, popUp;

    void MakeRoutines()
    {
        completed ??= new RoutineSteps(this).Wait(1f).Do(() => dialogManager?.LoadDialogBox(1)).Wait(2f).Do(Freeze).Prepare(1);
        failed ??= new RoutineSteps(this).Do(() => dialogManager?.LoadDialogBox(2)).Wait(1.05f).Do(Freeze).Prepare(1);
        unboardingSteps ??= new RoutineSteps(this).Do(BeginUnboarding).Wait(1.5f).Do(() => unBoardingDone = true).Prepare(1);
        // A later amount does not extend an earlier popup, so runs overlap.
        popUp ??= new RoutineSteps(this).Wait(0.65f).Do(() => scoreAnim?.SceneObject.SetActive(false)).Prepare(4);
    }

    void Freeze() => Time.TimeScale = 0f;

    public IEnumerator MissionCompleted() { MakeRoutines(); return completed!.Take(); }

    public IEnumerator MissionFailed() { MakeRoutines(); return failed!.Take(); }

    /// <summary>A pickup: a dock parking or a rescued swimmer.</summary>
    public void Parking(int count)
    {
        parkingCounter += count;
        totalParkings -= count;
        ShowTotalParkings();
    }

    public void DestinationParking(int count)
    {
        lastPointParking += count;
        totalParkings -= count;
        ShowTotalParkings();
    }

    /// <summary>The destination dock calls this before counting the arrival, so the clock is frozen first.</summary>
    public void UnboardingCivilians() => StartSequence(unboarding());

    IEnumerator unboarding() { MakeRoutines(); return unboardingSteps!.Take(); }

    void BeginUnboarding()
    {
        stopTimer = true;
        destinationParking = true;

        int level = Prefs.GetInt(PrefKeys.LevelNumber);
        if (LevelTable.Contains(level))
        {
            At(Civilians, level, nameof(Civilians))?.SetActive(false);
            At(unboardingCivils, level, nameof(unboardingCivils))?.SetActive(true);
        }
        else
        {
            Log($"Level Number {level} has no passenger groups to swap at the destination");
        }

        BoatControl?.SetActive(false);
        hud?.SetActive(false);
        FollowCam?.SetActive(true);
        MainCam?.SetActive(false);
        if (Find("Steering") != null) Steering?.SetActive(false);
    }

    public void ScoreManager(int amount)
    {
        gameplayScore += amount;
        if (gameScore != null) ShowNumber(gameScore, gameplayScore, signed: false);
        if (scoreAnim != null)
        {
            scoreAnim.SceneObject.SetActive(true);
            ShowNumber(scoreAnim, amount, signed: true);
        }
        StartSequence(scorePopUp());
    }

    readonly char[] numberChars = new char[16];

    // Written through a buffer: scores and counts change at every docking.
    void ShowNumber(Text text, int value, bool signed)
    {
        var into = numberChars.AsSpan();
        bool fits = signed && value >= 0
            ? into.TryWrite(CultureInfo.InvariantCulture, $"+{value}", out int n)
            : value.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        if (fits) text.SetContent(into[..n]);
    }

    /// <summary>Each amount hides the popup 0.65 s after it came; a later amount does not extend an earlier one.</summary>
    IEnumerator scorePopUp() { MakeRoutines(); return popUp!.Take(); }

    /// <summary>A hull hit. Health is not clamped, so the eleventh hit from full leaves -10.</summary>
    public void PlayerHealth()
    {
        // Once the mission has an outcome, a hit still wears the hull but starts no second result.
        if (playerHealth < 1 && !gameOver && !missionCompleted)
        {
            gameOver = true;
            SetReason(BoatDamaged);
            StartSequence(MissionFailed());
        }
        playerHealth -= 10;
        if (BoatHealth != null) BoatHealth.Value = playerHealth;
    }

    public void PlaymoveSound() => SoundGate.PlayOwn(this, moveSound);

    void SetReason(string text)
    {
        if (reason != null) reason.Content = text;
    }

    void ShowTotalParkings()
    {
        if (TotalParkings != null) ShowNumber(TotalParkings, totalParkings, signed: false);
    }

    /// <summary>Element level − 1 of a per-level array, or null (with a log line) when the scene gave too few.</summary>
    SceneObject? At(SceneObject?[]? perLevel, int level, string what)
    {
        int i = level - 1;
        if (perLevel != null && i >= 0 && i < perLevel.Length) return perLevel[i];
        Log($"{what} has no element for level {level}");
        return null;
    }
}
