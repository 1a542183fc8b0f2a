namespace Ravelhold.Content.Art;

/// <summary>
/// The ghoul's limb lengths, the same for the three kinds: its part pictures are drawn to them and the game's
/// puppet spaces its bones by them, so every limb's picture spans its bone. In world units.
/// </summary>
public static class EnemyFigure
{
    public const float ThighLength = 0.46f;
    /// <summary>Knee to ankle; the foot under it reaches the ground.</summary>
    public const float ShinLength = 0.42f;
    public const float UpperArmLength = 0.36f;
    public const float ForeArmLength = 0.34f;
}
