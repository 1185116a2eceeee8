using Tovabell.Game.Machines.Jackpot;

namespace PiratesTheme;

/// <summary>The pirate machine's prizes, fixed at the bet the machine was entered with.</summary>
public class JackpotManager : JackpotManagerBase<JackpotManager, JackpotProgressBar, JackpotUIController>
{
}
