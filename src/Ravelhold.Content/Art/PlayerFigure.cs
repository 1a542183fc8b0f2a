using System.Numerics;

namespace Ravelhold.Content.Art;

/// <summary>
/// The player's proportions: the leg joints and the arm lengths its part pictures are drawn around. The game's
/// puppet hangs its bones on these same numbers, so every limb's picture spans its bone. Puppet space has its origin
/// on the ground between the feet, x forward (the player faces right), y up, in world units.
/// </summary>
public static class PlayerFigure
{
    public static readonly Vector2 HipBack = new(-0.04f, 1.06f);
    public static readonly Vector2 KneeBack = new(-0.15f, 0.58f);
    public static readonly Vector2 AnkleBack = new(-0.23f, 0.11f);
    public static readonly Vector2 HipFront = new(0.05f, 1.06f);
    public static readonly Vector2 KneeFront = new(0.2f, 0.59f);
    public static readonly Vector2 AnkleFront = new(0.16f, 0.11f);

    public const float UpperArmLength = 0.37f;
    public const float ForeArmLength = 0.37f;

    public static float ThighLength(bool front) => Vector2.Distance(front ? HipFront : HipBack, front ? KneeFront : KneeBack);
    public static float ShinLength(bool front) => Vector2.Distance(front ? KneeFront : KneeBack, front ? AnkleFront : AnkleBack);
}
