using Tovabell.Engine;

/// <summary>The boot object: counts the launch, writes first-run defaults, hands over to the lobby.</summary>
public class GameConfigs : Component
{
    public int openedSessions;

    public override void Start()
    {
        if (!Settings.HasKey("SessionsCount")) Settings.SetInt("SessionsCount", 0);
        if (!Settings.HasKey("ShowLanguagePopup")) Settings.SetInt("ShowLanguagePopup", 0);
        int n = Settings.GetInt("SessionsCount");
        openedSessions = n + 1;
        Settings.SetInt("SessionsCount", openedSessions);
        Invoke(nameof(LoadMenu), 5f);
    }

    public void LoadMenu() => SceneManager.LoadScene("MenuScene");
}
