/*
 * Gives the inherited jackpot bar the pirate machine's key prefix; all other behaviour is the
 * base's.
 */
using Tovabell.Game.Machines.Jackpot;

namespace PiratesTheme;

public class JackpotProgressBar : JackpotProgressBarBase<JackpotManager, JackpotProgressBar, JackpotUIController>
{
    public const string KeyPrefix = "JackpotFill_PiratesTheme_";

    protected override string keyPrefix => KeyPrefix;
}
