using Engine;

/// <summary>One row of the rising counters' table: the counter template, where counters are made (the manager when empty), how many in advance.</summary>
public sealed class FlyerUpPrefab
{
    public GameObject? prefab;
    public Transform? parent;
    public int defaultSize;
}
