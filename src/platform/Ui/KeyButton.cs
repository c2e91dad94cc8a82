namespace HarbourFerry.Platform;

/// <summary>
/// Presses a button from the keyboard: the button is pressed while any of the keys is held and
/// released (with a click) when the last one goes up, so keys and fingers reach the same handlers.
/// </summary>
public sealed class KeyButton : Component
{
    public Button? Target { get; set; }
    public Key[] Keys { get; set; } = Array.Empty<Key>();
    /// <summary>Also press while this returns true (a gamepad stick, a tilt key in another mode).</summary>
    public Func<bool>? Extra { get; set; }
    bool pressedByKey;

    protected internal override void FrameStep()
    {
        var b = Target;
        if (b == null) return;
        bool held = Extra?.Invoke() == true;
        foreach (var k in Keys) held |= Input.GetKey(k);
        if (held && !pressedByKey && b.IsActiveAndEnabled && b.Interactable && !b.IsHeld) { b.Press(); pressedByKey = true; }
        else if (!held && pressedByKey) { pressedByKey = false; b.Release(click: true); }
        else if (pressedByKey && !b.IsHeld) pressedByKey = false;
    }

    protected internal override void OnDisable()
    {
        if (pressedByKey) { pressedByKey = false; Target?.Release(); }
    }
}
