using Tovabell.Engine;

namespace Machines;

/// <summary>A symbol object of a reel strip: only its name, which the reel reads when it stops.</summary>
public class SlotSymbol : Component
{
    /// <summary>"WILD" stands for any symbol, "FREESPIN" awards free spins; any other name pays by the reward table.</summary>
    public string value = "";
}
