namespace Ravelhold.Game;

// The animation phases (started by a request flag, ended by a clip mark) and the clips' event handlers.
public sealed partial class scrEnemy
{
    internal void AnimePlay_Death() { }

    internal void AnimePlay_BlowAway() { }

    internal void AnimePlay_HitBody() { }

    internal void AnimePlay_HitHead() { }

    internal void AnimePlay_Walk() { }

    internal void AnimePlay_Jump() { }

    internal void AnimePlay_StandUp() { }

    internal void AnimePlay_Attack_A() { }

    internal void AnimePlay_Attack_B() { }

    internal void AnimePlay_Attack_C() { }

    internal void AnimePlay_Attack_D() { }

    public void AnimeEvent_HIt(int r_Val) { }

    public void AnimeEvent_HeadHIt(int r_Val) { }

    public void AnimeEvent_Jump(int r_Val) { }

    public void AnimeEvent_JumpLanding(int r_Val) { }

    public void AnimeEvent_BlowAway_A(int r_Val) { }

    public void AnimeEvent_StandUp(int r_Val) { }

    public void AnimeEvent_Walk(int r_Val) { }

    public void AnimeEvent_Attack_A(int r_Val) { }

    public void AnimeEvent_Attack_B(int r_Val) { }

    public void AnimeEvent_Attack_C(int r_Val) { }

    public void AnimeEvent_Attack_D(int r_Val) { }

    public void AnimeEvent_Death_A(int r_Val) { }

    public void AnimeEvent_Death_B(int r_Val) { }

    public void AnimeEvent_Death_C(int r_Val) { }
}
