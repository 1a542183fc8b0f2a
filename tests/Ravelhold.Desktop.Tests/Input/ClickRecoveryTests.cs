using Ravelhold.Desktop.Input;

namespace Ravelhold.Desktop.Tests.Input;

/// <summary>
/// Clicks seen by the button watch and by raylib in every order the two connections can deliver them: each click
/// must count once, and a click raylib saw nothing of is put back only after raylib has had a poll to catch up with
/// the pointer motion that came with it.
/// </summary>
public class ClickRecoveryTests
{
    // One poll: W = the watch saw press and release, w = the watch saw a press only, . = nothing; then raylib:
    // P pressed (and down), R released, D held down, C pressed and released again within the poll, - nothing.
    private static (bool wp, bool wr, bool p, bool r, bool d) Parse(string poll) => (
        poll[0] is 'W' or 'w', poll[0] == 'W',
        poll[1] is 'P', poll[1] is 'R', poll[1] is 'P' or 'D');

    /// <summary>What the input reads in each poll: "t" a click put back, "p"/"r" raylib's press/release let through, "d" held down.</summary>
    private static string Run(string polls)
    {
        var st = new ClickRecovery();
        var seen = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            var (wp, wr, p, r, d) = Parse(poll);
            st.Step(wp, wr, p, r, d, onScreen: true);
            string s = "";
            if (st.Tap) s += "t";
            if (p && !st.SwallowPress) s += "p";
            if (r && !st.SwallowRelease) s += "r";
            if (d && !(st.Echo || st.SwallowPress)) s += "d";
            seen.Add(s == "" ? "." : s);
        }
        return string.Join(" ", seen);
    }

    [Theory]
    // raylib sees the click over two polls itself; the watch agrees: nothing is put back.
    [InlineData("wP .D .R", "pd d r")]
    // The click falls between raylib's polls (both halves at once): the watch's click is put back one poll later,
    // when raylib has read the motion that came with it.
    [InlineData("W- .- .-", ". t .")]
    // The watch read its connection first: raylib reports the same click a poll later, pressed then released.
    // The held click gives way to raylib's own press, which counts once.
    [InlineData("W- .P .R", ". pd r")]
    // raylib reports the press two polls after the watch: the click was already put back, so raylib's is an echo.
    [InlineData("W- .- .P .R .-", ". t . . .")]
    // Two quick clicks apart: each counts once.
    [InlineData("W- .- W- .- .-", ". t . t .")]
    public void Every_click_counts_once_in_whatever_order_the_two_connections_deliver_it(string polls, string expected)
    {
        Assert.Equal(expected, Run(polls));
    }

    [Fact]
    public void A_click_outside_the_window_is_not_put_back()
    {
        var st = new ClickRecovery();
        st.Step(true, true, false, false, false, onScreen: false);
        st.Step(false, false, false, false, false, onScreen: true);
        Assert.False(st.Tap);
    }
}
