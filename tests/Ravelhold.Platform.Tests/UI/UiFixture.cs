using System.Numerics;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Platform.Tests.UiModel;

/// <summary>The game side of a menu: handlers bound to buttons, counting what they were asked.</summary>
public sealed class Menu : Component
{
    public int Starts;
    public int Retries;
    public int LastIcon = -1;

    public void btnGameStartNormal() => Starts++;
    public void btnRetry() => Retries++;
    public void btnWeaponIconClick(int r_BtnIndex) => LastIcon = r_BtnIndex;
}

/// <summary>A 1280 × 720 screen with a canvas of the same reference size, so reference pixels are screen pixels.</summary>
internal sealed class UiFixture
{
    public readonly GameScene Scene = new();
    public readonly FrameRunner Runner;
    public readonly Canvas Canvas;
    public readonly Menu Menu;
    private readonly InputFrame _input = new();

    public UiFixture(int sortOrder = 0)
    {
        Runner = new FrameRunner(Scene);
        Canvas = NewCanvas("canvas", sortOrder);
        Menu = Scene.CreateObject("main").AddComponent<Menu>();
    }

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var c = Scene.CreateObject(name).AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1280, 720);
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An image centred at <paramref name="centre"/> (screen pixels) of the given size.</summary>
    public UiImage Image(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent ?? Canvas.SceneObject);
        obj.AddComponent<UiRect>().Place(Vector2.Zero, centre, size);
        obj.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        return obj.AddComponent<UiImage>();
    }

    public UiButton Button(string name, Vector2 centre, Vector2 size, string method, int argument = 0, SceneObject? parent = null)
    {
        var image = Image(name, centre, size, parent);
        return image.SceneObject.AddComponent<UiButton>().Bind(Menu, method, argument);
    }

    /// <summary>Runs one frame with these touches.</summary>
    public void Frame(params Touch[] touches)
    {
        _input.Clear();
        _input.Touches.AddRange(touches);
        Runner.RunFrame(_input);
    }

    public void FrameWithClicks(params string[] clicks)
    {
        _input.Clear();
        _input.Clicks.AddRange(clicks);
        Runner.RunFrame(_input);
    }

    /// <summary>A tap: down in one frame, up in the next, at the same point.</summary>
    public void Tap(Vector2 at, int finger = 0)
    {
        Frame(new Touch(finger, at, TouchPhase.Began));
        Frame(new Touch(finger, at, TouchPhase.Ended));
    }
}
