/*
 * Connects the canvas widgets to the sandbox's objects and keeps the status line current. Start
 * subscribes to the horn, wake and sun controls, so the scene builder must fill the fields before
 * it runs. FrameStep polls the boat, body and zone and rewrites the text when a value has changed.
 * Missing references are tolerated.
 */
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Content;

/// <summary>The sandbox's canvas: a status line and the controls that change the scene.</summary>
public sealed class SandboxHud : Component
{
    public Text? status;
    public SandboxBoat? boat;
    public SandboxZone? zone;
    public RigidBody? body;
    public WakeTrail? wake;
    public Button? horn;
    public Toggle? wakeToggle;
    public Slider? sunSlider;
    public AudioSource? hornSound;
    public AudioClip? hornClip;
    int honks;
    /// <summary>
    /// No rounded throttle equals int.MinValue, so the first frame is sure to write the text.
    /// </summary>
    int shownThrottle = int.MinValue, shownSpeed, shownHonks;
    bool shownZone;

    protected internal override void Start()
    {
        if (horn != null) horn.Clicked += () => { honks++; hornSound?.PlayOneShot(hornClip); };
        if (wakeToggle != null) wakeToggle.ValueChanged += on => { if (wake != null) wake.Opacity = on ? 1f : 0f; };
        if (sunSlider != null)
        {
            sunSlider.ValueChanged += SetSun;
            // The scene sets the slider without raising its event, so the starting value has to be
            // applied by hand.
            SetSun(sunSlider.Value);
        }
    }

    /// <summary>0 is a low evening sun, 1 midday.</summary>
    void SetSun(float v)
    {
        var l = Scene.Lighting;
        // A slider at 0.75 gives 8 + 0.75 × 62 = 54.5 degrees, then converted to radians.
        float elevation = MathX.Lerp(8f, 70f, v) * MathX.Deg2Rad;
        l.SunDirection = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.5f * MathF.Cos(elevation), -MathF.Sin(elevation), 0.8f * MathF.Cos(elevation)));
        l.SunColor = Color.Lerp(new Color(255, 170, 110), new Color(255, 246, 228), v);
        l.Sky = Color.Lerp(new Color(236, 170, 130), new Color(150, 196, 230), v);
        l.Fog = Color.Lerp(new Color(230, 180, 150), new Color(172, 205, 228), v);
        l.Ambient = Color.Lerp(new Color(110, 95, 110), new Color(120, 130, 150), v);
    }

    protected internal override void FrameStep()
    {
        if (status == null) return;
        int throttle = (int)MathF.Round((boat?.Throttle ?? 0f) * 100f);
        // One metre per second is 1.944 knots, and the extra factor of 10 keeps one decimal in an
        // integer: 5 m/s gives 97, shown as 9.7.
        int speedTenths = (int)MathF.Round((body?.Velocity.Length() ?? 0f) * 19.44f);
        bool inZone = zone?.Occupied == true;
        // Rebuilt only when a shown number changes, so a steady frame makes no new string.
        if (throttle == shownThrottle && speedTenths == shownSpeed && inZone == shownZone && honks == shownHonks) return;
        shownThrottle = throttle; shownSpeed = speedTenths; shownZone = inZone; shownHonks = honks;
        status.Content = $"throttle {throttle}%   speed {speedTenths / 10f:0.0} kn   {(inZone ? "in the zone" : "outside the zone")}   horn ×{honks}";
    }
}
