using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Flow;

internal partial class scrMain
{
    /// <summary>
    /// scene: the stage-point object shared by enemies, carriers and the item box. Children: 0 the five decision
    /// markers, 1 the two distance-zone markers, 2 the spawn points, 3 the carrier's markers, 4 the item box's.
    /// </summary>
    public SceneObject m_Manage_StagePoint = null!;
}
