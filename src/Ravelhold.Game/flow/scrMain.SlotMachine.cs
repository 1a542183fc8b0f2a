using Ravelhold.Game.Effects;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

// The slot machine: the screen a watched rewarded video opens, the award it decides (the next gun not owned, or
// four magazines for every gun once all are owned), saved at once, and the curtain once the award has been shown.
internal partial class scrMain
{
    /// <summary>The result picture of the all-guns award.</summary>
    internal const int AllGunsPicture = 4;

    /// <summary>The frame loop's first step: once a video has been watched to its reward and closed, the slot machine opens.</summary>
    private void RewardJob()
    {
        if (!IsRewardClose || !IsRewardFlag) return;
        m_CanvasMain.SceneObject.SetActive(false);
        m_CanvasSlot.SceneObject.SetActive(true);
        m_MainCamera.Enabled = false;
        m_SubCamera_Slot.Enabled = true;
        GamePlayFlag = false;
        m_SlotStartButton.Interactable = true;
        m_SlotStopButton.Interactable = false;
        IsRewardClose = false;
        IsRewardFlag = false;
        m_scrItemGetBoard_UiSlot.m_acItemGetBoard.Play(scrItemGetBoard.DefaultState, 0, 0f);
        StartItemGetJob();
    }

    /// <summary>
    /// Decides the award, with no chance in it: the first gun B to E not owned becomes owned, or, with every gun
    /// owned, each gets exactly four spare magazines at the next stage set-up. The award is saved at once and its
    /// picture put on the result board, which the reels slide in when they stop.
    /// </summary>
    public void StartItemGetJob()
    {
        int picture = 0;
        if (Array.IndexOf(arrWeaponIconStatus, NotOwned) < 0)
        {
            var options = new int[arrWeaponOpton.Length];
            Array.Fill(options, OptionFourMagazines);
            arrWeaponOpton = options;
            picture = AllGunsPicture;
        }
        else
        {
            // Only a damaged weapon-data file leaves gun A alone not owned: then nothing is awarded.
            for (int slot = 1; slot < GunSlots.Count; slot++)
            {
                if (arrWeaponIconStatus[slot] != NotOwned) continue;
                arrWeaponIconStatus[slot] = Owned;
                picture = slot - 1;
                break;
            }
        }
        m_scrItemGetBoard_UiSlot.Picture.Sprite = m_lstSlotMachineSprite[picture];
        GetComponent<scrFlieSaveLoad>()!.SaveEeaponData(arrWeaponIconStatus);

        // The player spins and stops the reels, which then reveal the award by the board's slide; without reels
        // the board slides at once.
        if (m_SlotReels != null) m_SlotReels.Arm(picture);
        else m_scrItemGetBoard_UiSlot.m_acItemGetBoard.Play(scrItemGetBoard.MoveState, 0, 0f);
    }

    /// <summary>Every frame: the slot machine ends once its board has finished showing the award.</summary>
    private void ItemMoveJob()
    {
        var board = m_scrItemGetBoard_UiSlot;
        if (!board.m_Anime_Move_End) return;
        board.m_Anime_Move_End = false;
        ItemGetEnd();
    }

    /// <summary>The curtain closes on the slot machine: onto the same stage after a death, the next after a clear.</summary>
    private void ItemGetEnd()
    {
        m_CanvasCurtain.SceneObject.SetActive(true);
        CurtainCloseFlag = true;
        if (ViewButtonType == 1) StageLevel += 1;
    }
}
