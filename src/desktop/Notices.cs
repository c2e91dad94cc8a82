namespace HarbourFerry.Desktop;

/// <summary>
/// Short messages the window shows the player over the game (a saved screenshot, a link that
/// would not open). Safe to post from another thread: a link opener reports when its process ends.
/// </summary>
public sealed class Notices
{
    public const float DefaultSeconds = 6f;
    readonly object gate = new();
    readonly List<(string Text, float Left)> items = new();

    public void Post(string text, float seconds = DefaultSeconds)
    {
        lock (gate)
        {
            items.RemoveAll(i => i.Text == text);
            items.Add((text, seconds));
            if (items.Count > 3) items.RemoveAt(0);
        }
    }

    public void Advance(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) return;
        lock (gate)
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                float left = items[i].Left - unscaledDelta;
                if (left <= 0f) items.RemoveAt(i); else items[i] = (items[i].Text, left);
            }
        }
    }

    /// <summary>The messages now on screen, oldest first.</summary>
    public IReadOnlyList<string> Current
    {
        // No list is made on the many frames with nothing to show.
        get { lock (gate) return items.Count == 0 ? Array.Empty<string>() : items.ConvertAll(i => i.Text); }
    }
}
