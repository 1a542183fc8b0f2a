using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Demo;

/// <summary>
/// The demo's play in a stage, read off the scene as a person reads the screen: where the ghouls, their thrown
/// weapons and the item box are, and what the HUD counts. It picks one thing to shoot and keeps it (what reaches the
/// player soonest first), puts the hand on it, holds fire once the aim is there, reloads when the gun is empty or the
/// street is quiet, and takes the gun the moment calls for.
/// </summary>
internal sealed class DemoFight
{
    /// <summary>Right of this (world x) a ghoul is still off the screen.</summary>
    public const float OnScreenX = 9f;

    /// <summary>The street's strike line: a ghoul left of this is about to swing (world x).</summary>
    public const float StrikeX = -5f;

    /// <summary>The street's throwing window (world x): a ghoul walking there may stop and throw.</summary>
    public const float ThrowFromX = 0f, ThrowToX = 7.5f;

    /// <summary>Frames a gun is kept before the demo changes it again for anything but an empty gun.</summary>
    public const int GunKeepFrames = 90;

    /// <summary>How near the pointer must be to the aim point, in pixels, before a gun with few rounds fires.</summary>
    public const float SteadyPixels = 28f;

    private static readonly string[] s_GunKeys = ["1", "2", "3", "4", "5"];

    private enum Kind { None, Enemy, Weapon, Box }

    private readonly scrMain _main;
    private readonly DemoHand _hand;
    private readonly DemoRandom _random;

    private Kind _kind;
    private scrEnemy? _enemy;
    private scrEnemyWeapon? _weapon;
    private Vector2 _lastGoal;
    private bool _hasLastGoal;
    private int _gunHeld;
    private int _pressedGun = -1;
    private bool _reloadDown;
    private string? _gunKeyDown;
    private int _reactDelay;

    public DemoFight(scrMain main, DemoHand hand, DemoRandom random)
    {
        _main = main;
        _hand = hand;
        _random = random;
    }

    /// <summary>Reloads pressed and gun changes pressed so far (for the tests and the bench's figures).</summary>
    public int Reloads { get; private set; }

    public int GunChanges { get; private set; }

    /// <summary>Thrown weapons and falling item boxes it has turned to so far.</summary>
    public int WeaponTargets { get; private set; }

    public int BoxTargets { get; private set; }

    /// <summary>A stage begins (or begins again): nothing kept from the last.</summary>
    public void Reset()
    {
        _kind = Kind.None;
        _enemy = null;
        _weapon = null;
        _hasLastGoal = false;
        _gunHeld = 0;
        _pressedGun = -1;
    }

    /// <summary>One frame of play: the hand moved, and the keys it holds or taps.</summary>
    public void Frame(Action<string, bool> hold, InputFrame into)
    {
        // Taps made last frame come up now, as a finger lifts.
        if (_reloadDown)
        {
            hold(MouseKeyboardControls.ReloadKey, false);
            _reloadDown = false;
        }
        if (_gunKeyDown != null)
        {
            hold(_gunKeyDown, false);
            _gunKeyDown = null;
        }

        ChooseTarget();
        bool onTarget = Aim();
        var player = _main.m_scrPlayer;
        var info = player.m_PlayerInfo;
        int slot = SelectedWeaponIndex;
        int left = RoundsLeft(info, slot);
        bool busy = player.m_StatusInfo.IsExcReload || player.m_StatusInfo.IsExcHit;
        bool threat = NearestThreatX(out float nearestX);
        _gunHeld++;

        // The gun for the moment; a change is a key press, as a person's is.
        int want = ChooseGun(info, slot, threat, nearestX);
        if (want != slot && want != _pressedGun && !busy && (_gunHeld >= GunKeepFrames || left == 0))
        {
            _gunKeyDown = s_GunKeys[want];
            hold(_gunKeyDown, true);
            _pressedGun = want;
            _gunHeld = 0;
            GunChanges++;
        }
        if (want == slot) _pressedGun = -1;

        // Reload: an empty gun at once; in a quiet moment a gun that has fired (gun A's magazines cost nothing, the
        // others' part-used magazine is thrown away, so they wait until it is nearly spent).
        int spares = SpareMagazines(info, slot);
        bool lull = !threat || nearestX > 4f;
        bool empty = left == 0;
        bool worthIt = slot == 0 ? left < MagazineSize(info, 0) : left * 4 <= MagazineSize(info, slot);
        if (!busy && spares > 0 && (empty || (lull && _kind != Kind.Box && _kind != Kind.Weapon && worthIt)) && (_main.Scene.Time.FrameCount & 7) == 0)
        {
            hold(MouseKeyboardControls.ReloadKey, true);
            _reloadDown = true;
            Reloads++;
        }

        // Fire while the aim is on something worth a shot; a gun short of rounds waits for a steady aim.
        bool plenty = slot == 0 || left > 8;
        bool fire = _kind != Kind.None && !empty && (onTarget || (plenty && _kind == Kind.Enemy && _reactDelay <= 0));
        hold(MouseKeyboardControls.FireKey, fire);
    }

    // ---- what to shoot ----

    private void ChooseTarget()
    {
        float px = PlayerX;
        // A thrown weapon on its way in is the first danger; then the box when a gun needs magazines.
        scrEnemyWeapon? weapon = IncomingWeapon(px);
        if (weapon != null)
        {
            if (_kind != Kind.Weapon || !ReferenceEquals(weapon, _weapon)) Switch(Kind.Weapon, null, weapon);
            return;
        }
        var best = MostUrgentEnemy(out float bestScore);
        bool boxWanted = BoxWanted(best == null ? float.MaxValue : bestScore);
        if (boxWanted)
        {
            if (_kind != Kind.Box) Switch(Kind.Box, null, null);
            return;
        }
        if (best == null)
        {
            if (_kind != Kind.None) Switch(Kind.None, null, null);
            return;
        }
        // Keep the one being shot unless another is clearly nearer to striking.
        if (_kind == Kind.Enemy && _enemy != null && Standing(_enemy) && OnScreen(_enemy) && !ReferenceEquals(best, _enemy)
            && Urgency(_enemy) <= bestScore + 1.5f)
            return;
        if (_kind != Kind.Enemy || !ReferenceEquals(best, _enemy)) Switch(Kind.Enemy, best, null);
    }

    private void Switch(Kind kind, scrEnemy? enemy, scrEnemyWeapon? weapon)
    {
        _kind = kind;
        _enemy = enemy;
        _weapon = weapon;
        _hasLastGoal = false;
        if (kind == Kind.Weapon) WeaponTargets++;
        else if (kind == Kind.Box) BoxTargets++;
        // A person's eye takes a moment to move on to the next target.
        _reactDelay = _random.Range(4, 10);
    }

    private scrEnemy? MostUrgentEnemy(out float bestScore)
    {
        scrEnemy? best = null;
        bestScore = float.MaxValue;
        ConsiderKind(_main.m_lstEnemy_A, ref best, ref bestScore);
        ConsiderKind(_main.m_lstEnemy_B, ref best, ref bestScore);
        ConsiderKind(_main.m_lstEnemy_C, ref best, ref bestScore);
        return best;
    }

    private void ConsiderKind(List<Platform.Scene.SceneObject> list, ref scrEnemy? best, ref float bestScore)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsDestroyed) continue;
            var e = o.GetChild(0).GetComponent<scrEnemy>()!;
            if (!Standing(e) || !OnScreen(e)) continue;
            float score = Urgency(e);
            if (score < bestScore)
            {
                best = e;
                bestScore = score;
            }
        }
    }

    /// <summary>
    /// How soon a ghoul hurts the player, as a distance: by how far it has to go, less for one that can throw from
    /// where it stands (thrown weapons are what hurts most), least for one winding up a throw.
    /// </summary>
    private float Urgency(scrEnemy e)
    {
        float d = e.Transform.Position.X - PlayerX;
        // Throwers first: a ghoul winding up a throw, then those standing where they can throw from.
        if (e.m_AnimeInfo.Attack_A_Playing) return d - 8f;
        float x = e.Transform.Position.X;
        bool throwsFromHere = e.m_PlayerInfo.FloorNo == 2 || (x > ThrowFromX && x < ThrowToX);
        if (throwsFromHere && d > 4f) d -= 3f;
        return d;
    }

    private static bool Standing(scrEnemy e) => !e.m_StatusInfo.IsTempDeathFlag && !e.m_StatusInfo.IsDeathFlag;

    private static bool OnScreen(scrEnemy e) => e.Transform.Position.X < OnScreenX;

    private bool NearestThreatX(out float x)
    {
        var e = MostUrgentEnemy(out _);
        x = e?.Transform.Position.X ?? float.MaxValue;
        return e != null;
    }

    /// <summary>A thrown weapon in flight that is coming at the player and can still be met, the nearest first.</summary>
    private scrEnemyWeapon? IncomingWeapon(float px)
    {
        scrEnemyWeapon? found = null;
        float nearest = float.MaxValue;
        IncomingOfKind(_main.m_lstEnemy_A, px, ref found, ref nearest);
        IncomingOfKind(_main.m_lstEnemy_B, px, ref found, ref nearest);
        IncomingOfKind(_main.m_lstEnemy_C, px, ref found, ref nearest);
        return found;
    }

    private static void IncomingOfKind(List<Platform.Scene.SceneObject> list, float px, ref scrEnemyWeapon? found, ref float nearest)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.IsDestroyed) continue;
            var w = o.GetChild(0).GetComponent<scrEnemy>()!.m_scrEnemyWeapon;
            if (w == null || !InFlight(w)) continue;
            var at = w.Transform.Position;
            float d = at.X - px;
            // Too close to turn to in time, or not yet over the street.
            if (d < 1.5f || at.X > OnScreenX) continue;
            if (w.m_rb is { } rb && rb.Velocity.X > 0f) continue;
            if (d < nearest)
            {
                nearest = d;
                found = w;
            }
        }
    }

    private static bool InFlight(scrEnemyWeapon w) => w.m_ExecFlag && !w.m_FloorHitFlag && !w.m_HitFlag && !w.m_InitFlag;

    /// <summary>The box is worth a shot while it falls and nothing is close to striking.</summary>
    private bool BoxWanted(float enemyUrgency)
    {
        var box = _main.m_scrItemBox;
        if (!box.m_ExecFlag) return false;
        var at = box.Transform.Position;
        if (at.X > OnScreenX) return false;
        return enemyUrgency > 5f;
    }

    // ---- aiming ----

    /// <summary>Moves the hand toward the target's aim point; true when the pointer is on it.</summary>
    private bool Aim()
    {
        if (_reactDelay > 0) _reactDelay--;
        Vector3? world = _kind switch
        {
            Kind.Enemy when _enemy != null => AimPoint(_enemy),
            Kind.Weapon when _weapon != null => Led(_weapon),
            Kind.Box => _main.m_scrItemBox.Transform.Position,
            _ => null,
        };
        if (world is not { } at)
        {
            // Nothing to shoot: the hand drifts back to the middle of the street, where the next one comes from.
            var rest = Screen(new Vector3(2f, 5.5f, 0f));
            _hand.MoveToward(rest, Vector2.Zero);
            _hasLastGoal = false;
            return false;
        }
        var goal = Screen(at);
        var goalVelocity = _hasLastGoal ? goal - _lastGoal : Vector2.Zero;
        // A fast step (a body blown back, a weapon falling) is not something the hand can follow.
        if (goalVelocity.Length() > DemoPlayer.PointerSpeed) goalVelocity = Vector2.Zero;
        _lastGoal = goal;
        _hasLastGoal = true;
        if (_reactDelay > 0) goalVelocity = Vector2.Zero;
        _hand.MoveToward(_reactDelay > 0 ? _hand.Position : goal, goalVelocity);
        return Vector2.Distance(_hand.Position, goal) < SteadyPixels;
    }

    /// <summary>Bullets cover this much of the world a frame.</summary>
    public const float BulletStep = 0.8f;

    /// <summary>Frames from the hand's arrival to the gun's aim being there.</summary>
    public const float AimLagFrames = 6f;

    /// <summary>Where a thrown weapon will be when a shot fired now meets it: ahead along its flight.</summary>
    private Vector3 Led(scrEnemyWeapon w)
    {
        var at = w.Transform.Position;
        if (w.m_rb is not { } rb) return at;
        var muzzle = _main.m_scrPlayer.m_GunRay.Transform.Position;
        float frames = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(muzzle.X, muzzle.Y)) / BulletStep + AimLagFrames;
        var v = rb.Velocity / 60f;
        return new Vector3(at.X + v.X * frames, at.Y + v.Y * frames, at.Z);
    }

    private static Vector3 Head(scrEnemy e) => e.m_scrBody_A4.Transform.GetChild(0).Position;

    /// <summary>Right of this (world x) a masked ghoul is far enough off for the slower way: the mask shot off, then the head.</summary>
    public const float MaskOffFromX = 1f;

    /// <summary>
    /// The head, for head shots (they score the most). A mask takes head shots without harm to the ghoul: on normal,
    /// while the player has lost fewer than two hearts, a masked ghoul still far off has its mask shot off for the head
    /// shot after; otherwise, and always on hard, it is shot in the chest, the quicker kill.
    /// </summary>
    private Vector3 AimPoint(scrEnemy e)
    {
        if (!e.m_PlayerInfo.MaskSetFlag) return Head(e);
        bool room = GameDifficult == 1 && _main.m_scrPlayer.m_PlayerInfo.DamagePoint < 2 && e.Transform.Position.X > MaskOffFromX;
        return room ? Head(e) : e.m_scrBody_A3.Transform.Position;
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = _main.m_MainCamera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private float PlayerX => _main.m_scrPlayer.m_scrPlayerCollider_A2.Transform.Position.X;

    // ---- guns ----

    /// <summary>
    /// The gun for the moment: a ghoul about to strike takes the heavy guns (the shotgun and the magnum throw it
    /// back), anything else the rifles while they have rounds, and the pistol, whose magazines never run out, last.
    /// </summary>
    private static int ChooseGun(scrPlayer.clsPlayerInfo info, int slot, bool threat, float nearestX)
    {
        bool close = threat && nearestX < StrikeX + 2f;
        if (close)
        {
            if (Usable(info, 2)) return 2;
            if (Usable(info, 3)) return 3;
        }
        if (Usable(info, 4)) return 4;
        if (Usable(info, 1)) return 1;
        if (!close && Usable(info, 3) && threat && nearestX < 6f) return 3;
        if (Usable(info, slot)) return slot;
        return 0;
    }

    /// <summary>Owned, and with a round in it or a magazine to put in.</summary>
    private static bool Usable(scrPlayer.clsPlayerInfo info, int slot)
        => arrWeaponIconStatus[slot] >= 0 && (RoundsLeft(info, slot) > 0 || SpareMagazines(info, slot) > 0);

    /// <summary>Rounds left in the magazine, as the HUD counts them.</summary>
    internal static int RoundsLeft(scrPlayer.clsPlayerInfo info, int slot) => slot switch
    {
        0 => info.Bullet_A_CountMax - info.Bullet_A_Count,
        1 => info.Bullet_B_CountMax - info.Bullet_B_Count,
        2 => info.Bullet_C_CountMax - info.Bullet_C_Count,
        3 => info.Bullet_D_CountMax - info.Bullet_D_Count,
        _ => info.Bullet_E_CountMax - info.Bullet_E_Count,
    };

    internal static int MagazineSize(scrPlayer.clsPlayerInfo info, int slot) => slot switch
    {
        0 => info.Bullet_A_CountMax,
        1 => info.Bullet_B_CountMax,
        2 => info.Bullet_C_CountMax,
        3 => info.Bullet_D_CountMax,
        _ => info.Bullet_E_CountMax,
    };

    /// <summary>Spare magazines, as the gun's icon counts them.</summary>
    internal static int SpareMagazines(scrPlayer.clsPlayerInfo info, int slot) => slot switch
    {
        0 => info.Magazine_A_Count,
        1 => info.Magazine_B_Count,
        2 => info.Magazine_C_Count,
        3 => info.Magazine_D_Count,
        _ => info.Magazine_E_Count,
    };
}
