using System.Globalization;
using System.Runtime.CompilerServices;

// The engine keeps its state in statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tovabell.Tests;

internal static class TestCulture
{
    [ModuleInitializer]
    internal static void Pin()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
    }
}
