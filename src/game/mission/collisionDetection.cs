using HarbourFerry.Game.Ship;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Mission;

/// <summary>
/// The hull-collision volume on the player's ship: a fast enough touch of a "Metal" or "Wall"
/// object plays a crash (or the passengers' reaction) and costs hull health.
/// </summary>
public class collisionDetection : Component
{
    /// <summary>Metres per second the ship must exceed for a touch to count as a hit.</summary>
    public const float HitSpeed = 5f;

    public AudioClip? metalCollisionSound;
    public AudioClip? wallCollisionSound;
    public AudioClip? femaleMetalReactionSound;
    public AudioClip? maleMetalReactionSound;
    public AudioClip? femaleWallReactionSound;
    public AudioClip? maleWallReactionSound;
    public AudioClip? civilianMetalReactionSound;
    public AudioClip? civilianWallReactionSound;
    gameManager? manager;
    BoatController? boatController;
    // Kept apart from any other source on the object (the ship's engine sound may share it).
    AudioSource? source;

    protected internal override void Create()
    {
        manager = Find(gameManager.ObjectName)?.GetComponent<gameManager>();
        boatController = GetComponentInParent<BoatController>();
        if (boatController == null) Log($"collision volume {SceneObject.Name} has no ship above it; it counts no hits");
        source = AddComponent<AudioSource>();
    }

    protected internal override void TriggerEnter(Collider other)
    {
        string tag = other.SceneObject.Tag;
        bool metal = tag == "Metal";
        if (!metal && tag != "Wall") return;

        var body = boatController?.GetComponent<RigidBody>();
        if (body == null || !(body.Velocity.Length() > HitSpeed)) return;

        int male = manager?.maleCount ?? 0;
        int female = manager?.femaleCount ?? 0;
        var clip = ReactionClip(metal, male, female);
        // Crash sounds play whatever the sound setting says.
        if (source != null)
        {
            source.Clip = clip;
            source.Play();
        }
        manager?.SceneObject.SendMessage("PlayerHealth");
    }

    /// <summary>The clip for a hit on metal or a wall with these passengers seated; first match wins.</summary>
    public AudioClip? ReactionClip(bool metal, int maleCount, int femaleCount)
    {
        if (maleCount >= 1 && femaleCount >= 1) return metal ? civilianMetalReactionSound : civilianWallReactionSound;
        if (maleCount >= 1) return metal ? maleMetalReactionSound : maleWallReactionSound;
        if (femaleCount >= 1) return metal ? femaleMetalReactionSound : femaleWallReactionSound;
        return metal ? metalCollisionSound : wallCollisionSound;
    }
}
