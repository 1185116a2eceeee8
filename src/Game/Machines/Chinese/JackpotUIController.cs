/*
 * Binds the shared jackpot controller to this machine's manager and bar.
 */
using Tovabell.Game.Machines.Jackpot;

namespace ChineseTheme;

public class JackpotUIController : JackpotUIControllerBase<JackpotManager, JackpotProgressBar, JackpotUIController>
{
}
