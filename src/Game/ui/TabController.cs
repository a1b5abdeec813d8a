using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>Brings a tab in front of its siblings.</summary>
public sealed class TabController : Component
{
    public int tabCount;

    public void SetTabFront(SceneObject? tabObject)
    {
        if (tabObject == null || tabObject.IsDestroyed) return;
        tabObject.Transform.SetSiblingIndex(tabCount);
    }
}
