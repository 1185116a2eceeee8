using System.Globalization;
using System.Runtime.CompilerServices;

// Each test runs its own engine world, so test classes run side by side; the few that touch
// what a process has once (the window, fonts, environment, console) share one serial collection.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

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
