using Tovabell.Services;

/// <summary>The toast bridge: a short message at the bottom of the screen.</summary>
public static class AndroidToast
{
    public static void ShowToast(string message) => Toasts.Show(message);
}
