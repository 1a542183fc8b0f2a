using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// A board that slides an obtained item's picture across the screen (the slot machine's result board, the item-box
/// board): its "Move" animation sounds the item-get jingle at one mark and reports its end at another.
/// </summary>
internal sealed class scrItemGetBoard : Component
{
    /// <summary>The board at rest out of view, and its slide.</summary>
    public const string DefaultState = "Default";
    public const string MoveState = "Move";

    /// <summary>The slide's marks: the jingle as the item is shown, and the end of the slide.</summary>
    public const int JingleMark = 100, EndMark = 1;

    /// <summary>scene: the board's animation controller, whose states the game plays.</summary>
    public Animator m_acItemGetBoard = null!;

    /// <summary>The slide has reported its end; read and cleared by whoever played it.</summary>
    public bool m_Anime_Move_End;

    protected override void OnStart() => m_Anime_Move_End = false;

    /// <summary>Called by the slide at its marks; other values do nothing.</summary>
    public void AnimeEvent_UiItemGetBoard_Move(int r_Val)
    {
        if (r_Val == JingleMark)
        {
            scrMain.PlaySound(scrMain.m_asSlotItemGet, scrMain.m_aucSlotItemGet);
            return;
        }
        if (r_Val == EndMark) m_Anime_Move_End = true;
    }
}
