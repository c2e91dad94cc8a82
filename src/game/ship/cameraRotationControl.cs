using System.Numerics;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Ship;

/// <summary>Keeps its object level and unturned while it follows its parent's position.</summary>
public class cameraRotationControl : Component
{
    protected internal override void FrameStep() => Transform.Rotation = Quaternion.Identity;
}
