using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>
/// For the children the game addresses by index: a builder passes each such child here as it makes it, with the
/// index the game reads it at, and a child that lands elsewhere stops the build.
/// </summary>
internal static class ChildOrder
{
    public static SceneObject At(SceneObject r_Child, int r_Index)
    {
        var parent = r_Child.Transform.Parent
            ?? throw new InvalidOperationException($"'{r_Child.Name}' is read as child {r_Index} but has no parent");
        if (r_Index >= parent.ChildCount || parent.GetChild(r_Index) != r_Child.Transform)
            throw new InvalidOperationException($"'{r_Child.Name}' is read as child {r_Index} of '{parent.SceneObject.Name}' but was made elsewhere");
        return r_Child;
    }

    public static T At<T>(T r_Component, int r_Index) where T : Component
    {
        At(r_Component.SceneObject, r_Index);
        return r_Component;
    }
}
