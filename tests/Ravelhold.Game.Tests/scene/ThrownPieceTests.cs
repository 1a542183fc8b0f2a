/*
 * Copies a piece from the running game's templates, drops it from y 8 with a given downward speed,
 * runs 90 frames and checks that it has not ended below the street. Each case builds its own game,
 * and xUnit calls Dispose after each one, which clears the game's static state for the next.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>
/// Cases, shells, magazines and debris are light and get hard pushes; thrown straight down at the street they must land
/// on its floor wall instead of passing through it in one physics step.
/// </summary>
public sealed class ThrownPieceTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    public static TheoryData<string, int, float> Pieces => new()
    {
        { "cartridge", 0, 40f }, { "cartridge", 2, 90f }, { "cartridge", 3, 90f },
        { "magazine", 1, 60f }, { "magazine", 2, 90f },
        { "debris", 0, 90f }, { "debris", 4, 90f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_thrown_hard_at_the_street_lands_on_it(string kind, int index, float speed)
    {
        var game = new TestGame().OneFrameIn();
        var (scene, runner) = (game.Scene, game.Runner);

        var player = game.Player;
        // The index picks a child of the pool for that kind; any kind other than the first two
        // takes the debris branch.
        var template = kind switch
        {
            "cartridge" => player.m_Manage_Cartridge.GetChild(index),
            "magazine" => player.m_Manage_Magazine.GetChild(index),
            _ => scene.FindObject(EffectsBuilder.DestructionManagerName)!.GetComponent<scrManage_Destruction>()!
                .m_Destruction_A!.SceneObject.GetChild(index),
        };
        var piece = scene.Instantiate(template, new Vector3(0f, 8f, 0f), Quaternion.Identity);
        piece.SetActive(true);
        var body = piece.GetComponent<RigidBody2D>()!;
        // The copy is freed, simulated and given its speed here, so the result does not depend on
        // how the template's body was left.
        body.Constraints = BodyConstraints2D.None;
        body.Simulated = true;
        body.Velocity = new Vector2(0f, -speed);

        for (int i = 0; i < 90; i++) runner.RunFrame();

        // The position may lie up to 0.05 below the floor line, which allows for a small sink at
        // rest.
        Assert.True(body.Transform.Position.Y > SceneLayout.LowerFloorY - 0.05f,
            $"{piece.Name} thrown at {speed} units/s ended at y {body.Transform.Position.Y}, under the street");
    }
}
