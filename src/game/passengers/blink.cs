using System.Collections;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Passengers;

/// <summary>Switches a light off for a second and on for a second, over and over.</summary>
// The scene knows the component by this name.
#pragma warning disable CS8981
public class blink : Component
#pragma warning restore CS8981
{
    public const float DarkTime = 1f;
    /// <summary>The lit phase has a length of its own; without it the next run would put the light out in the same frame.</summary>
    public const float LitTime = 1f;

    public SceneObject? light;

    protected internal override void Start() => StartSequence(blinking());

    /// <summary>Starts one more chain of blinks beside those already going.</summary>
    public void lighteffect() => StartSequence(blinking());

    IEnumerator blinking()
    {
        while (true)
        {
            light?.SetActive(false);
            yield return Wait.Seconds(DarkTime);
            light?.SetActive(true);
            yield return Wait.Seconds(LitTime);
        }
    }
}
