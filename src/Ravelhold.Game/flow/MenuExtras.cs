using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// What the title offers beyond the two start buttons, for a player who has never played: how to play, and a way
/// out. Also tells the host when a stage comes into play, so the window can show its controls card the first time.
/// These go to the program around the game (<see cref="Platform.Services.HostRequests"/>); the game's own state is
/// not touched.
/// </summary>
internal sealed class MenuExtras : Component
{
    private bool _wasPlaying;

    public void btnControls() => Scene.Services.Host.RequestControlsHelp();

    public void btnQuit() => Scene.Services.Host.RequestQuit();

    protected override void OnFrame()
    {
        bool playing = GamePlayFlag;
        if (playing && !_wasPlaying) Scene.Services.Host.NotifyPlayStarted();
        _wasPlaying = playing;
    }
}
