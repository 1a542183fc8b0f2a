namespace Ravelhold.Game;

// The player's frame hook, and being hurt: hits through the three zones, invulnerability, the hit and death phases.
public sealed partial class scrPlayer
{
    protected override void OnFrame() { }

    private void AnimePlay_Hit() { }

    private void AnimePlay_Death() { }

    public void AnimeEvent_Hit(int r_Val) { }

    public void AnimeEvent_Death(int r_Val) { }
}
