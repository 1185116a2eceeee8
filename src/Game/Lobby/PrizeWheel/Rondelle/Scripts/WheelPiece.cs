using Tovabell.Engine;

namespace Lumato.RondelleUI;

/// <summary>One prize on the wheel: its reward text and its relative chance.</summary>
[Serializable]
public class WheelPiece
{
    public Sprite? Icon;
    public string Label = "";
    /// <summary>A number with an optional K, M, B or T suffix.</summary>
    public string Amount = "";
    /// <summary>Relative weight; 0 is never picked while any piece has a positive chance.</summary>
    public float Chance = 100f;
    public int Index;
    public double _weight;
}
