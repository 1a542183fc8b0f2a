/*
 * Checks the JSON that `RavelholdGame.WriteState` produces for the player, using a `GunRange` to
 * select a gun and fire it. Each test steps the range, takes a snapshot through the shared helper
 * and compares the parsed properties with the expected counts and texts.
 */
using System.Reflection;
using System.Text.Json;
using Ravelhold.Game.Player;

namespace Ravelhold.Game.Tests.Player;

public class PlayerSnapshotTests
{
    /// <summary>
    /// `WriteState` adds properties to an object that is already open, so the braces are written
    /// here. The writer must be disposed before the bytes are taken, or buffered output would be
    /// missing; the clone does not depend on the parsed document.
    /// </summary>
    private static JsonElement Snapshot(GunRange r)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            RavelholdGame.WriteState(r.F.Main, json);
            json.WriteEndObject();
        }
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void The_state_snapshot_carries_every_field_of_the_players_counts_and_status_under_its_own_name()
    {
        var r = new GunRange();
        r.Select(1);
        r.Step(fire: true);
        var player = Snapshot(r).GetProperty("player");

        var names = typeof(scrPlayer.clsPlayerInfo).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Concat(typeof(scrPlayer.clsStatusInfo).GetFields(BindingFlags.Public | BindingFlags.Instance))
            .Select(f => f.Name).ToList();
        // Compares order as well as names: the fields of the counts come first, then those of the
        // status.
        Assert.Equal(names, player.EnumerateObject().Select(p => p.Name));

        Assert.Equal("AssaultRifle_1", player.GetProperty("UseWeaponType").GetString());
        // One shot from gun B counts one bullet and one cartridge, while its two spare magazines
        // stay untouched.
        Assert.Equal(1, player.GetProperty("Bullet_B_Count").GetInt32());
        Assert.Equal(1, player.GetProperty("Cartridge_B_Count").GetInt32());
        Assert.Equal(2, player.GetProperty("Magazine_B_Count").GetInt32());
        Assert.Equal(99999, player.GetProperty("Magazine_A_Count").GetInt32());
        Assert.Equal(999, player.GetProperty("MutekiIntervalCount").GetInt32());
        Assert.True(player.GetProperty("IsExcWeaponFire").GetBoolean());
        Assert.False(player.GetProperty("WeaponFireEnable").GetBoolean());
        Assert.False(player.GetProperty("IsDeathFlag").GetBoolean());
    }

    [Fact]
    public void The_snapshot_shows_the_bullets_left_of_the_gun_in_hand()
    {
        var r = new GunRange();
        r.Step(fire: true);
        r.Step();
        // One shot from a magazine of 14 leaves 13.
        Assert.Equal("13", Snapshot(r).GetProperty("texts").GetProperty("bullets").GetString());
    }
}
