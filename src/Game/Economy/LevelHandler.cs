using Tovabell.Engine;

/// <summary>
/// The player's level and the experience toward the next one. Every paid spin earns
/// experience; a full bar completes the level (one level-up popup each). The last row of the
/// table is the top level: it completes once (its reward, popup and event, noted under
/// <see cref="TopLevelDoneKey"/>), and then its bar stays full. Also counts spins toward the
/// next spin interstitial.
/// </summary>
public class LevelHandler : Component
{
    public const string LevelKey = "CurrentLevel";
    public const string XpKey = "CurrentXP";
    /// <summary>The level number of the top row once it has been completed; it completes once.</summary>
    public const string TopLevelDoneKey = "TopLevelCompleted";
    public const string LanguageKey = "languagenumber";
    public const string LevelsResource = "levels";
    public const int EnglishLanguage = 2;
    public const int StandByRequirement = 999_999;

    public static LevelHandler? Instance { get => _InstanceSlot.Value; set => _InstanceSlot.Value = value; }
    private static readonly PerWorld<LevelHandler?> _InstanceSlot = new();


    public List<LevelData> levels = new();
    public int currentLevel;
    public float currentXP;
    public LevelData? currentLevelData;
    public bool levelUp;
    public Blueprint? levelUpPopupPrefab;
    public bool forceUnlockAllThemes;
    public int spinAdCounter;
    public int adCounter;

    public override void Awake()
    {
        if (Instance.Exists() && Instance != this)
        {
            // A second copy (a scene that carries one too) leaves the first in charge.
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        if (!Settings.HasKey(LevelKey))
        {
            Settings.SetInt(LevelKey, 1);
            Settings.SetFloat(XpKey, 0f);
        }
        currentXP = Settings.GetFloat(XpKey);
        if (!float.IsFinite(currentXP) || currentXP < 0f)
        {
            Log.Warning($"Stored experience {currentXP.ToString(System.Globalization.CultureInfo.InvariantCulture)} is no experience; starting the bar at 0.");
            currentXP = 0f;
            Settings.SetFloat(XpKey, 0f);
        }
        if (!Settings.HasKey(LanguageKey)) Settings.SetInt(LanguageKey, EnglishLanguage);
        Tovabell.Services.Localization.SelectLanguage(Settings.GetInt(LanguageKey, EnglishLanguage));
        LoadLevels();
        currentLevel = ReadStoredLevel();
        LoadCurrentLevelData();
    }

    /// <summary>
    /// The stored level, or the nearest level of the table when it lies outside it or is no
    /// whole number: a level without a row would leave the bar on the stand-by row for good.
    /// </summary>
    private int ReadStoredLevel()
    {
        // Without a table (it failed to load) only the bottom bound is known: the level is kept.
        int top = levels.Count > 0 ? levels.Count : int.MaxValue;
        bool isInt = Settings.GetInt(LevelKey, 1) == Settings.GetInt(LevelKey, 2);
        int level;
        string shown;
        if (isInt)
        {
            level = Settings.GetInt(LevelKey);
            shown = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            float f = Settings.GetFloat(LevelKey, float.NaN);
            level = float.IsFinite(f) ? (int)Math.Clamp(MathF.Round(f), 1f, Math.Min(top, 1_000_000)) : 1;
            shown = Settings.GetUnreadable(LevelKey)
                ?? (float.IsNaN(f) ? Settings.GetString(LevelKey, "") : f.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        int valid = Math.Clamp(level, 1, top);
        if (isInt && valid == level) return level;
        Log.Warning($"Stored level \"{shown}\" is not a level of the table (1 to {top}); playing level {valid}.");
        Settings.SetInt(LevelKey, valid);
        return valid;
    }

    private void LoadLevels()
    {
        levels = new List<LevelData>();
        var json = TextResources.Load(LevelsResource);
        if (json == null)
        {
            Log.Error("levels.json not found in Resources folder.");
        }
        else
        {
            var rows = JsonHelper.FromJson<LevelData>(json);
            if (rows == null) Log.Error("levels.json is not a valid level table; playing with no levels.");
            else
            {
                foreach (var row in rows)
                {
                    if (row == null) { Log.Warning("levels.json holds an empty row; skipped."); continue; }
                    row.themeImagePath ??= "";
                    if (row.xpToCompleteLevel <= 0)
                    {
                        // a free level would complete on every check; a full bar is the safe reading
                        Log.Warning($"levels.json: level {row.levelNumber} needs {row.xpToCompleteLevel} experience; using 100.");
                        row.xpToCompleteLevel = 100;
                    }
                    levels.Add(row);
                }
            }
        }
    }

    public void LoadCurrentLevelData()
    {
        int index = currentLevel - 1;
        if (index >= 0 && index < levels.Count)
        {
            currentLevelData = levels[index];
            return;
        }
        Log.Warning("Level data out of range!");
        currentLevelData = new LevelData
        {
            levelNumber = currentLevel,
            xpToCompleteLevel = StandByRequirement,
        };
    }

    /// <summary>The experience of one paid spin; it depends on the level only (the indices go to the log).</summary>
    public void AddXPBasedOnBetIndex(int currentBetIndex, int maxBetIndex)
    {
        float amount = currentLevel switch
        {
            1 => 25f,
            2 => 20f,
            3 => 12.5f,
            4 => 10f,
            _ => 5f,
        };
        AddXP(amount);
        Log.Info(string.Format("[XP] Bet Index {0}/{1} → +{2:F2}% XP", currentBetIndex, maxBetIndex, amount));
    }

    public void AddXP(float amount)
    {
        if (!float.IsFinite(amount) || amount < 0f)
        {
            Log.Warning($"AddXP: {amount} is no experience gain; ignored.");
            return;
        }
        currentXP = Math.Min(currentXP + amount, 100f);
        SaveProgress();
        XPDisplay.UpdateAllDisplays();
    }

    /// <summary>Completes every level the experience covers, one popup each; the top level completes once.</summary>
    public void CheckLevelUp()
    {
        while (currentLevelData != null && currentLevel < levels.Count)
        {
            float req = currentLevelData.xpToCompleteLevel;
            if (currentXP < req) break;
            currentXP -= req;
            levelUp = true;
            OnLevelCompleted(currentLevelData);
            currentLevel += 1;
            LoadCurrentLevelData();
            LevelDisplay.UpdateAllDisplays();
            if (currentLevel == levels.Count) Log.Info("level:" + currentLevel);
        }
        CompleteTopLevelOnce();
        XPDisplay.UpdateAllDisplays();
        SaveProgress();
    }

    /// <summary>
    /// The top row completes like any level, once: its reward, popup and event, then a full bar
    /// for good. A saved note keeps it from completing again; a longer table in a later version
    /// has a new top row, which completes once in its turn.
    /// </summary>
    private void CompleteTopLevelOnce()
    {
        if (levels.Count == 0 || currentLevel != levels.Count || currentLevelData == null) return;
        var top = currentLevelData;
        if (currentXP < top.xpToCompleteLevel) return;
        if (Settings.HasKey(TopLevelDoneKey) && Settings.GetInt(TopLevelDoneKey, 0) == top.levelNumber) return;
        Settings.SetInt(TopLevelDoneKey, top.levelNumber);
        currentXP = top.xpToCompleteLevel;
        levelUp = true;
        Log.Info("level:" + currentLevel);
        OnLevelCompleted(top);
        Settings.Save();
    }

    public void OnLevelCompleted(LevelData completed)
    {
        Log.Info(string.Format("Level {0} completed!", completed.levelNumber + 1));
        Log.Info(string.Format("Reward available: {0}", completed.reward));
        LevelData? nextTheme = null;
        for (int i = Math.Max(0, completed.levelNumber); i < levels.Count; i++)
        {
            if (!levels[i].unlocksNewTheme) continue;
            nextTheme = levels[i];
            break;
        }
        // the reward waits for the popup's collect; kept until then, so a quit before it does not lose it
        CoinsManager.Hold(CoinsManager.HeldLevelRewardsKey, completed.reward);
        if (levelUpPopupPrefab == null)
        {
            Log.Error("No level-up popup template is set; the level-up is not shown.");
            return;
        }
        var popupObject = Instantiate(levelUpPopupPrefab);
        var popup = popupObject.GetComponent<LevelUpPopup>();
        if (popup == null)
        {
            Log.Error("The level-up popup template carries no LevelUpPopup; the level-up is not shown.");
            Destroy(popupObject);
            return;
        }
        popup.Show(completed, nextTheme);
    }

    public void CheckAndDisplaySpinInterstitialAd()
    {
        spinAdCounter += 1;
        if (spinAdCounter < adCounter) return;
        if (AdmobManager.instance.Exists()) AdmobManager.instance.ShowInterstitialAd();
        spinAdCounter = 0;
    }

    public LevelData? GetLevelData(int level) => levels.FirstOrDefault(r => r.levelNumber == level);

    public int GetCurrentLevel() => currentLevel;

    public float GetCurrentXP() => currentXP;

    public void SaveProgress()
    {
        Settings.SetInt(LevelKey, currentLevel);
        Settings.SetFloat(XpKey, currentXP);
    }
}
