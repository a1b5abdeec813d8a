namespace Stackyard.Game.Core.Data;

/// <summary>One item lying loose on the ground: its kind, where it lies and whether workers may take it.</summary>
[Serializable]
public sealed class LooseItemState
{
    public string resource = "";
    public float x;
    public float y;
    public float z;
    public bool canWorkerPick;
}
