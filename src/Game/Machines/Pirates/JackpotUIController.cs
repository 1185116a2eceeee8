/*
 * Ties the inherited jackpot UI to the pirate types, adding no behaviour.
 */
using Tovabell.Game.Machines.Jackpot;

namespace PiratesTheme;

public class JackpotUIController : JackpotUIControllerBase<JackpotManager, JackpotProgressBar, JackpotUIController>
{
}
