using Tovabell.Game.Machines.Jackpot;

namespace ChineseTheme;

/// <summary>The festival machine's prizes: they follow every bet change while the machine is open.</summary>
public class JackpotManager : JackpotManagerBase<JackpotManager, JackpotProgressBar, JackpotUIController>
{
    protected override bool followsBet => true;
}
