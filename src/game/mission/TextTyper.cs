using System.Collections;
using System.Globalization;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>Types the mission objective letter by letter onto the UI text of its own object.</summary>
public class TextTyper : Component
{
    public int civilian;
    public float letterPause;
    string message = "";
    Text? textComp;
    string objective_text = "";
    public bool scriptedText;
    public bool AssignedText;
    public AudioClip? typingSound;

    // People named in the briefing per level; not the level table's count of stops.
    static readonly int[] passengersByLevel = [1, 3, 4, 5, 5, 5, 6, 6, 6, 6];

    /// <summary>The objective text for a passenger count.</summary>
    public static string Objective(int civilian) =>
        "You Have to Pick " + civilian.ToString(CultureInfo.InvariantCulture) + " Passengers \n \n and drop them at their destination";

    /// <summary>Passengers named in the briefing of a level, or null for a level outside 1 to 10.</summary>
    public static int? PassengersFor(int level) =>
        LevelTable.Contains(level) ? passengersByLevel[level - 1] : null;

    /// <summary>The text the sequence types (or is typing).</summary>
    public string Message => message;

    protected internal override void Create()
    {
        if (Prefs.GetInt(PrefKeys.Sound) == 1 && typingSound != null)
        {
            var source = AddComponent<AudioSource>();
            source.Clip = typingSound;
        }
        SettingObjective();
        SetObjectiveText();
    }

    void SettingObjective()
    {
        int? count = PassengersFor(Prefs.GetInt(PrefKeys.LevelNumber));
        if (count != null) civilian = count.Value;
    }

    public void SetObjectiveText()
    {
        if (scriptedText) objective_text = Objective(civilian);
        StartSequence(TypeText());
    }

    IEnumerator TypeText()
    {
        textComp = GetComponent<Text>();
        if (textComp == null)
        {
            Log($"briefing {SceneObject.Name} has no text to type on");
            yield break;
        }
        message = AssignedText ? textComp.Content : objective_text;
        // Cleared, then the whole message once: that sizes the text's buffer, so no letter grows it.
        textComp.Content = "";
        textComp.SetContent(message);
        textComp.Content = "";
        for (int typed = 1; typed <= message.Length; typed++)
        {
            // From the message's characters, not a new string a letter.
            textComp.SetContent(message.AsSpan(0, typed));
            if (typingSound != null && Prefs.GetInt(PrefKeys.Sound) == 1)
            {
                var source = GetComponent<AudioSource>();
                if (source != null)
                {
                    // Every letter restarts the tick from its beginning.
                    source.Clip = typingSound;
                    source.Play();
                }
            }
            yield return Wait.Seconds(letterPause);
        }
    }
}
