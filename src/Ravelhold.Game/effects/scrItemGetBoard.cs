using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Effects;

/// <summary>
/// A board that shows a won item: its picture is the UI image on the board's own object, and its "Move" clip slides
/// it across the screen, sounds the item jingle on arrival and reports its end. The item-box board and the slot
/// machine's result board are both one of these.
/// </summary>
internal sealed class scrItemGetBoard : Component
{
    /// <summary>The board's two states: out of sight, and its slide.</summary>
    public const string DefaultState = "Default", MoveState = "Move";

    /// <summary>The slide's marks: the item is shown (the jingle), and the slide is over.</summary>
    public const int JingleMark = 100, MoveEndMark = 1;

    /// <summary>scene: the board's animator, whose states the game plays.</summary>
    public Animator m_acItemGetBoard = null!;

    /// <summary>The slide has reported its end; read and cleared by whoever waits for it.</summary>
    public bool m_Anime_Move_End;

    [CloneSkip] private UiImage? _picture;

    /// <summary>The image that shows the item won.</summary>
    internal UiImage Picture => _picture ??= GetComponent<UiImage>()!;

    protected override void OnStart() => m_Anime_Move_End = false;

    /// <summary>Called by the slide at its marks: 100 sounds the jingle, 1 ends the slide; other values do nothing.</summary>
    public void AnimeEvent_UiItemGetBoard_Move(int r_Val)
    {
        if (r_Val == JingleMark)
        {
            scrMain.PlaySound(scrMain.m_asSlotItemGet, scrMain.m_aucSlotItemGet);
            return;
        }
        if (r_Val == MoveEndMark) m_Anime_Move_End = true;
    }
}
