namespace Ravelhold.Game;

// The frame hook and the decision logic.
public sealed partial class scrEnemy
{
    protected override void OnFrame()
    {
    }

    /// <summary>Chooses the next action when one is due, then holds or triggers the running one.</summary>
    internal void BotJob()
    {
    }
}
