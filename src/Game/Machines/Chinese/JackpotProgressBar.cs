/*
 * Supplies the shared jackpot bar with this machine's own key prefix; the rest is inherited.
 */
using Tovabell.Game.Machines.Jackpot;

namespace ChineseTheme;

public class JackpotProgressBar : JackpotProgressBarBase<JackpotManager, JackpotProgressBar, JackpotUIController>
{
    public const string KeyPrefix = "JackpotFill_ChineseTheme_";

    protected override string keyPrefix => KeyPrefix;
}
