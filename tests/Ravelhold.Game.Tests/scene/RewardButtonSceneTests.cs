/*
 * Starts a game once for each device language and checks that the in-game reward button carries
 * the button picture, with the message for the expected language on its child image. Sprites are
 * compared by name with those RewardMessageArt gives.
 */
using Ravelhold.Content.Art;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The reward button as start-up puts it on the in-game screen.</summary>
public class RewardButtonSceneTests
{
    /// <summary>
    /// Each row pairs the device's language with the one shown. The last row is the fallback: a
    /// Korean device gets the English message.
    /// </summary>
    public static TheoryData<SystemLanguage, SystemLanguage> StartUpLanguages => new()
    {
        { SystemLanguage.English, SystemLanguage.English },
        { SystemLanguage.Japanese, SystemLanguage.Japanese },
        { SystemLanguage.ChineseSimplified, SystemLanguage.ChineseSimplified },
        { SystemLanguage.French, SystemLanguage.French },
        { SystemLanguage.German, SystemLanguage.German },
        { SystemLanguage.Italian, SystemLanguage.Italian },
        { SystemLanguage.Russian, SystemLanguage.Russian },
        { SystemLanguage.Spanish, SystemLanguage.Spanish },
        { SystemLanguage.Korean, SystemLanguage.English },
    };

    [Theory]
    [MemberData(nameof(StartUpLanguages))]
    public void Start_up_puts_the_device_languages_message_on_the_reward_button(SystemLanguage device, SystemLanguage shown)
    {
        var game = new TestGame(seed: 3, language: device).OneFrameIn();

        // The button is taken by child index, and its name is then checked, so a shifted canvas
        // order fails clearly.
        var button = game.Main.m_CanvasMain.SceneObject.GetChild(5);
        Assert.Equal("btnReWard", button.Name);
        var image = button.GetComponent<UiImage>()!;
        Assert.Equal(RewardMessageArt.ButtonName, image.Sprite?.Name);
        // White leaves the sprite's colours untinted.
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(RewardMessageArt.MessageName(shown), button.GetChild(0).GetComponent<UiImage>()!.Sprite?.Name);
    }
}
