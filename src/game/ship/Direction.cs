using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>The on-screen steering wheel: follows one finger and reports a wheel angle.</summary>
public class Direction : Component
{
    public float maximumAngle = 750f;
    public float wheelSize = 256f;
    public Vector2 deltaPivot = Vector2.Zero;
    public float wheelFreeSpeed = 500f;
    public Texture? wheelTexture;
    public float RectX = 25f;
    public float RectY = 25f;
    public float wheelAngle;
    bool wheelBeingHeld;
    Rect wheelPosition;
    Vector2 wheelCenter;
    float wheelTempAngle;
    int touchId = -1;
    Vector2 touchPosition;
    long keyTurnFrame = -10;

    static readonly Vector2 ScreenUp = new(0f, 1f);
    static readonly string[] Dialogs = { "Game Over", "Game Pause", "Level Completed" };

    public bool IsHeld => wheelBeingHeld;
    /// <summary>The wheel's rectangle in GUI pixels (top-left origin).</summary>
    public Rect WheelRect => wheelPosition;
    /// <summary>The wheel's centre in touch pixels (bottom-left origin).</summary>
    public Vector2 WheelCenter => wheelCenter;

    protected internal override void Start()
    {
        wheelBeingHeld = false;
        wheelAngle = 0f;
        float screenHeight = Input.ScreenHeight;
        wheelPosition = new Rect(RectX, screenHeight - wheelSize - RectY, wheelSize, wheelSize);
        wheelCenter = new Vector2(wheelPosition.X + wheelPosition.Width / 2f,
            screenHeight - wheelPosition.Y - wheelPosition.Height / 2f);
    }

    /// <summary>Wheel angle over the lock, -1 to 1.</summary>
    public float GetAngle() => maximumAngle == 0f ? 0f : wheelAngle / maximumAngle;

    /// <summary>
    /// Turns the wheel from the keyboard; ignored while a finger holds it. While keys turn it the
    /// wheel does not spring back, so a key turn slower than the spring still moves it.
    /// </summary>
    public bool TurnByKeys(float degrees)
    {
        if (wheelBeingHeld) return false;
        wheelAngle = MathX.Clamp(wheelAngle + degrees, -maximumAngle, maximumAngle);
        keyTurnFrame = Time.FrameCount;
        return true;
    }

    protected internal override void FrameStep()
    {
        var touches = Input.Touches;
        if (wheelBeingHeld)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                if (touch.FingerId != touchId) continue;
                touchPosition = touch.Position;
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) wheelBeingHeld = false;
            }
            Vector2 offset = touchPosition - wheelCenter;
            float a = MathX.Angle(ScreenUp, offset);
            if (offset.Length() > 20f)
            {
                float delta = a - wheelTempAngle;
                // Mirrored on the left half, so clockwise round the centre always adds.
                if (touchPosition.X > wheelCenter.X) wheelAngle += delta;
                else wheelAngle -= delta;
            }
            wheelAngle = MathX.Clamp(wheelAngle, -maximumAngle, maximumAngle);
            wheelTempAngle = a;
            return;
        }

        float screenHeight = Input.ScreenHeight;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began) continue;
            var gui = new Vector2(touch.Position.X, screenHeight - touch.Position.Y);
            if (!wheelPosition.Contains(gui)) continue;
            wheelBeingHeld = true;
            wheelTempAngle = MathX.Angle(ScreenUp, touch.Position - wheelCenter);
            touchId = touch.FingerId;
        }

        // Keys turned it this frame or the last: hold the angle instead of springing back.
        if (Time.FrameCount - keyTurnFrame <= 1) return;
        if (MathX.Approximately(wheelAngle, 0f)) return;
        float step = wheelFreeSpeed * Time.DeltaTime;
        if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
        else wheelAngle -= MathF.Sign(wheelAngle) * step;
    }

    protected internal override void GuiPass(Gui gui)
    {
        if (Prefs.GetInt("Steering") != 1) return;
        foreach (var name in Dialogs)
            if (Find(name) != null) return;
        var saved = gui.Matrix;
        gui.RotateAroundPivot(wheelAngle, wheelPosition.Center - deltaPivot);
        gui.DrawTexture(wheelPosition, wheelTexture);
        gui.Matrix = saved;
    }
}
