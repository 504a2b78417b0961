using Engine;

namespace Corvane.GameFramework;

/// <summary>One row of a flyer manager's table: the template, where its copies are made (the manager when empty), how many in advance.</summary>
public abstract class FlyerPoolRow
{
    public GameObject? prefab;
    public Transform? parent;
    public int defaultSize;
}
