using System.Numerics;
using System.Text.Json;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The item box in the whole game, played through the real controls: gun B fired dry of its spare magazines, the
/// crate coming down after B's hold-back, shot or let fall. The player cannot be hurt here, so the wait is not cut
/// short by the street.
/// </summary>
public sealed class ItemBoxSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-itembox-").FullName;
    private readonly TestGame _game;

    public ItemBoxSceneTests()
    {
        _game = new TestGame(seed: 4, dataDirectory: _dir);
        _game.AfterTick = () =>
        {
            if (_game.Main.m_scrPlayer is { } p) p.m_StatusInfo.MutekiIntervalCount = 0;
        };
        _game.StartPlaying();
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(_dir, recursive: true);
    }

    private scrMain Main => _game.Main;
    private scrPlayer.clsPlayerInfo Info => Main.m_scrPlayer.m_PlayerInfo;
    private scrItemBox Box => Main.m_scrItemBox;

    private void AimAt(Vector3 world)
    {
        var s = Main.m_MainCamera.WorldToScreen(world);
        _game.Pointer = new Vector2(s.X, s.Y);
    }

    private string IconCount(int slot)
        => Main.m_scrManageWeaponCtl.SceneObject.GetChild(slot).GetChild(WeaponIconChildren.Count).GetComponent<UiText>()!.Text;

    /// <summary>The snapshot's "itemBox", as the trace writes it.</summary>
    private JsonElement Snapshot() => _game.Snapshot().GetProperty("itemBox");

    /// <summary>Takes gun B and fires it into the sky, reloading as it empties, until it has no spare magazine left; the frame it had none.</summary>
    private int EmptyGunB()
    {
        AimAt(new Vector3(8f, 14f, 0f));
        _game.Press("2");
        _game.Tick();
        _game.Release("2");
        _game.Tick();
        Assert.Equal(1, SelectedWeaponIndex);
        _game.Press("space");
        for (int i = 0; i < 1500 && Info.Magazine_B_Count > 0; i++)
        {
            if (Info.Bullet_B_Count >= Info.Bullet_B_CountMax) _game.Press("r");
            _game.Tick();
            _game.Release("r");
        }
        Assert.Equal(0, Info.Magazine_B_Count);
        int emptied = _game.Frame;
        // The last reload runs to its end; B then has a full magazine and nothing spare.
        for (int i = 0; i < 200 && Main.m_scrPlayer.m_StatusInfo.IsExcReload; i++) _game.Tick();
        _game.Release("space");
        _game.Tick();
        Assert.Equal("x0", IconCount(1));
        return emptied;
    }

    /// <summary>Runs until the crate starts down; the frame it did.</summary>
    private int AwaitDrop()
    {
        Assert.Equal(JsonValueKind.Null, Snapshot().ValueKind);
        for (int i = 0; i < 800 && !Box.m_ExecFlag; i++) _game.Tick();
        Assert.True(Box.m_ExecFlag, "no box came");
        return _game.Frame;
    }

    [Fact]
    public void Gun_B_fired_dry_gets_a_crate_after_its_hold_back_and_shooting_it_gives_B_three_magazines_and_a_full_one()
    {
        int emptied = EmptyGunB();
        int dropped = AwaitDrop();

        // B's 600 frames without magazines, then a coin a frame: eight tails in a row are already rare.
        Assert.InRange(dropped - emptied, 601, 601 + 8);
        Assert.Equal((1, 3), (Box.m_ItemType, Box.m_Option));
        var falling = Snapshot();
        Assert.Equal("falling", falling.GetProperty("state").GetString());
        Assert.Equal("B", falling.GetProperty("gun").GetString());
        Assert.Equal(1, falling.GetProperty("slot").GetInt32());

        // It comes into view from above, then the gun follows it down, a little under it, firing.
        for (int i = 0; i < 300 && Box.Transform.Position.Y > scrMain.m_ScreenRightTop.Y - 1f; i++) _game.Tick();
        Assert.True(Box.m_ExecFlag);
        float startY = Box.Transform.Position.Y;
        _game.Press("space");
        bool awarded = false;
        for (int i = 0; i < 400 && !awarded; i++)
        {
            if (Box.m_ExecFlag) AimAt(Box.Transform.Position - new Vector3(0f, 0.3f, 0f));
            _game.Tick();
            awarded = Info.Magazine_B_Count == 3;
            if (awarded) _game.Release("space");
        }
        Assert.True(awarded, $"the crate was not broken: it was at {Box.Transform.Position}");
        Assert.Equal("x3", IconCount(1));
        Assert.True(Info.Bullet_B_CountMax - Info.Bullet_B_Count >= Info.Bullet_B_CountMax - 1, "B's magazine was not refilled");
        Assert.False(Box.m_ExecFlag);
        Assert.False(Box.m_DestroyedFlag);
        Assert.True(Box.BrokenAt.Y < startY);
        var board = Main.m_scrItemGetBoard_ItemBox;
        Assert.True(board.m_acItemGetBoard.IsInState(scrItemGetBoard.MoveState));
        Assert.Same(Main.m_lstItemBoxGetWeaponIcon[1], board.Picture.Sprite);
        var broken = Snapshot();
        Assert.Equal("broken", broken.GetProperty("state").GetString());
        Assert.Equal(Box.BrokenAt.X, broken.GetProperty("x").GetSingle());

        // The board slides on and away; then no box is in play.
        _game.Tick(200);
        Assert.True(board.m_Anime_Move_End);
        Assert.Equal(JsonValueKind.Null, Snapshot().ValueKind);
        Assert.Equal(3, Info.Magazine_B_Count);
    }

    [Fact]
    public void A_crate_nobody_shoots_falls_out_of_the_view_hands_out_nothing_and_B_waits_out_its_hold_back_again()
    {
        EmptyGunB();
        int first = AwaitDrop();
        var board = Main.m_scrItemGetBoard_ItemBox;
        float lowest = float.MaxValue;
        for (int i = 0; i < 1200 && Box.m_ExecFlag; i++)
        {
            lowest = MathF.Min(lowest, Box.Transform.Position.Y);
            _game.Tick();
        }

        Assert.False(Box.m_ExecFlag);
        int lost = _game.Frame;
        Assert.True(lowest < scrMain.m_ScreenLeftBottom.Y, $"the crate was lost in view, at {lowest}");
        Assert.False(Box.m_DestroyedFlag);
        Assert.Equal(0, Info.Magazine_B_Count);
        Assert.Equal("x0", IconCount(1));
        Assert.False(board.m_acItemGetBoard.IsInState(scrItemGetBoard.MoveState));
        Assert.Equal(JsonValueKind.Null, Snapshot().ValueKind);

        // B's request held it back again when the crate was sent, and it counts toward the next one. The crate takes
        // about as long to fall as B waits, so a request that comes while it still falls is lost and B waits again.
        Assert.True(arrItemGetFlag[1]);
        Assert.InRange(arrItemGetWaitCount[1], 1, 600);
        int second = AwaitDrop();
        Assert.Equal(1, Box.m_ItemType);
        Assert.True(second > lost);
        Assert.True(second - first >= 601, $"the next crate came {second - first} frames after the first");
    }
}
