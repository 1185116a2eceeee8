/*
 * Builds the slot lobby and the components that keep its daily features running. Build makes the
 * managers, room and player first, then the cards, the daily spin, the menu and the daily reward.
 * The lobby and menu nodes are handed to the daily spin, which hides them while its wheel is open
 * and shows them again when it closes. DailyRewards feeds both the amounts printed on the reward
 * cards and the coins those cards pay. The two clocks and the wheel's opener ask their controllers
 * for the state in Update.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// The slot framework's start ("FrameworkLobby"): the player's balance and level, the fruit
/// cabinet to play (opened by build index), the toolkit demo, a menu that can start the player
/// afresh after a confirmation, and the daily reward, shown when one is due.
/// </summary>
public static class FrameworkLobby
{
    public const string Name = "FrameworkLobby";

    /// <summary>The slot scene the cabinet's PLAY button opens.</summary>
    public const string SlotSceneName = "FrameworkSlot";

    /// <summary>The coins of each day of the reward week, from the first day on.</summary>
    public static readonly int[] DailyRewards = { 250, 500, 750, 1000, 1500, 2000, 3000 };

    private static readonly Color Ink = Color.Hex("#3A1A08");

    /// <summary>
    /// Both sets of art are warmed together, since the cabinet card shows slot symbols on the
    /// framework's plates; the task ends when both are done.
    /// </summary>
    public static Task Prepare() => Task.WhenAll(FrameworkArt.Prewarm(), FrameworkSlotArt.Prewarm());

    public static void Build()
    {
        FrameworkUi.Managers();
        FrameworkUi.Room(Name);
        var canvas = Ui.Canvas("LobbyCanvas", Ui.Landscape);

        // The reset button and the day cards reach the player later through SlotPlayer.Instance,
        // not through this variable.
        var player = new SceneObject("SlotPlayer").AddComponent<SlotPlayer>();
        player.saveData = true;

        FrameworkUi.TitleRibbon(canvas, "SLOT LOBBY");
        BuildTopBar(canvas);

        var lobbyNode = Ui.Node(canvas, "Lobby", new Vector2(1920, 760), new Vector2(0, -60));
        var lobby = lobbyNode.AddComponent<LobbyController>();
        BuildCabinetCard(lobbyNode, lobby);
        BuildDemoCard(lobbyNode, lobby);

        var menuNode = Ui.Node(canvas, "Menu", new Vector2(500, 760), new Vector2(650, -60));
        var menu = menuNode.AddComponent<LobbyMenuController>();
        // Made before the menu, because the action it returns becomes the menu button's click
        // handler. The two nodes passed in are the ones that step aside for the wheel.
        var openSpin = BuildDailySpin(canvas, lobbyNode, menuNode);
        BuildMenu(menuNode, menu, openSpin);

        BuildDailyReward(canvas);
    }

    private static void BuildTopBar(SceneObject canvas)
    {
        var coins = FrameworkUi.Plate(canvas, "Balance", "0", new Vector2(400, 96), new Vector2(-690, 460), coin: true);
        canvas.AddComponent<BalanceGUIController>().balanceAmountText = coins;
        var level = FrameworkUi.Plate(canvas, "Level", "LEVEL 0", new Vector2(400, 96), new Vector2(690, 460), coin: false);
        var lvl = canvas.AddComponent<LevelGUIController>();
        lvl.LevelNumberText = level;
        lvl.levelNumberPrefix = "LEVEL ";
    }

    private static void BuildCabinetCard(SceneObject parent, LobbyController lobby)
    {
        var card = FrameworkUi.Panel(parent, "CabinetCard", "FRUIT CABINET", new Vector2(700, 700), new Vector2(-70, 0)).sceneObject;
        // a row of the cabinet's symbols on reel paper
        var window = Ui.Image(card, "Window", FrameworkArt.Plate(), new Vector2(600, 200), new Vector2(0, 120));
        window.type = Image.Type.Sliced;
        window.raycastTarget = false;
        int[] shown = { FrameworkSlotArt.Cherry, FrameworkSlotArt.Seven, FrameworkSlotArt.Bell, FrameworkSlotArt.Bar, FrameworkSlotArt.Watermelon };
        for (int i = 0; i < shown.Length; i++)
        {
            // Five symbols 112 apart run from x -224 to 224, centred in the window, with a gap of
            // 4 between pictures 108 wide.
            var s = Ui.Image(window.sceneObject, "Symbol" + i, FrameworkSlotArt.Symbol(shown[i]), new Vector2(108, 108), new Vector2(-224 + i * 112, 0));
            s.raycastTarget = false;
        }
        FrameworkUi.Body(card, "About", "Five reels of fruit, bells, bars and sevens, with wild stars and crown jackpots.", 32,
            new Vector2(600, 110), new Vector2(0, -40));
        // Looked up once and captured by the click handler. A missing scene gives -1, and the
        // button is then switched off below, so a click can't ask for scene -1.
        int index = SceneManager.GetScene(SlotSceneName)?.buildIndex ?? -1;
        var play = FrameworkUi.Button(card, "PlayButton", "PLAY", FrameworkButton.Green, new Vector2(360, 120), new Vector2(0, -200), () => lobby.SceneLoad(index));
        if (index < 0)
        {
            Log.Warning($"Lobby: no scene called '{SlotSceneName}'; its PLAY button is off.");
            play.interactable = false;
        }
    }

    private static void BuildDemoCard(SceneObject parent, LobbyController lobby)
    {
        var card = FrameworkUi.Panel(parent, "DemoCard", "TOOLKIT", new Vector2(440, 700), new Vector2(-680, 0)).sceneObject;
        FrameworkUi.Body(card, "About", "Popups, sound, meters, sprite buttons and scene loading, one of each.", 32,
            new Vector2(360, 260), new Vector2(0, 60));
        // The same rule as for the cabinet: -1 means the scene wasn't found, and the button stays
        // visible but off.
        int index = SceneManager.GetScene(FrameworkDemo.Name)?.buildIndex ?? -1;
        var open = FrameworkUi.Button(card, "DemoButton", "OPEN", FrameworkButton.Blue, new Vector2(300, 110), new Vector2(0, -200), () => lobby.SceneLoad(index));
        if (index < 0) open.interactable = false;
    }

    private static void BuildMenu(SceneObject menuNode, LobbyMenuController menu, Action openSpin)
    {
        var panel = FrameworkUi.Panel(menuNode, "MenuPanel", "MENU", new Vector2(500, 700), Vector2.Zero).sceneObject;
        var rewardClock = FrameworkUi.Body(panel, "RewardClock", "", 34, new Vector2(440, 100), new Vector2(0, 200));
        rewardClock.font = GameFonts.Title;
        // The label starts empty and is filled by the clock's Update.
        panel.AddComponent<DailyRewardClock>().label = rewardClock;
        var spinButton = FrameworkUi.Button(panel, "DailySpinButton", "DAILY SPIN", FrameworkButton.Velvet, new Vector2(400, 110), new Vector2(0, 60), openSpin);
        // The caption is found by the child name "Label". If that finds nothing, the clock's label
        // stays null, its Update returns at once and the button keeps the words DAILY SPIN.
        panel.AddComponent<DailySpinClock>().label = spinButton.sceneObject.transform.Find("Label")?.sceneObject.GetComponent<Text>();
        FrameworkUi.Body(panel, "ResetNote", "Start again with the first balance, at level 0.", 30, new Vector2(420, 90), new Vector2(0, -85));
        FrameworkUi.Button(panel, "ResetButton", "RESET PLAYER", FrameworkButton.Red, new Vector2(400, 110), new Vector2(0, -210), () =>
        {
            // Read at the click, so the message names the start balance the player holds then, or
            // zero when there is no player.
            var player = SlotPlayer.Instance;
            string coins = (player?.defCoinsCount ?? 0).ToString("0,0", CultureInfo.InvariantCulture);
            // Only the Yes handler resets the player; the No handler adds nothing of its own.
            GuiController.Instance?.ShowMessageWithYesNoButton("RESET PLAYER?",
                $"Your coins and level go back to {coins} coins at level 0.", menu.ResetPlayer, () => { });
        });
    }

    /// <summary>
    /// The daily wheel spin: the wheel opens over the room (the lobby's cards step aside meanwhile),
    /// by itself when a spin is due and by the menu's button, and closes a little after its spin.
    /// </summary>
    private static Action BuildDailySpin(SceneObject canvas, params SceneObject[] hidden)
    {
        var holder = new SceneObject("DailySpin");
        var owner = holder.AddComponent<FortuneWheelInstantiator>();
        owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(FrameworkBonusDemo.WheelWindow(new Vector3(0f, -0.75f, 0f), 0.88f), holder);
        owner.autoClose = true;
        owner.autoCloseTime = 2.5f;
        // The spin controller, the opener and the close button all work through this window, which
        // holds the instantiator as its owner.
        var window = holder.AddComponent<FortuneWheelWindow>();
        window.owner = owner;

        // The timer is a TextMesh placed in the room, not a canvas text, so the canvas nodes that
        // Show switches don't affect it.
        var timer = new SceneObject("SpinTimer");
        timer.transform.position = new Vector3(0f, -4.85f, 0f);
        var timerText = timer.AddComponent<TextMesh>();
        timerText.font = GameFonts.Title;
        timerText.fontSize = 40;
        timerText.characterSize = 0.1f;
        timerText.anchor = TextAnchor.MiddleCenter;
        timerText.alignment = TextAlignment.Center;
        timerText.color = FrameworkUi.Cream;
        timerText.sortingOrder = 12;

        var spin = holder.AddComponent<DailySpinController>();
        spin.fwInstantiator = window;
        spin.timerText = timerText;

        var close = FrameworkUi.Close(canvas, new Vector2(1120, 600), window.ForceClose);
        close.sceneObject.name = "CloseWheel";
        // Off until the wheel opens; Show then keeps it in the opposite state to the lobby nodes.
        close.sceneObject.SetActive(false);
        // These events cover each way the window opens or closes, whether by the button, the
        // opener or the automatic close, so no caller has to restore the lobby itself.
        window.CreateEvent += () => Show(false);
        window.CloseEvent += () => Show(true);
        void Show(bool lobby)
        {
            // Nodes that no longer exist are passed over, since a window event may come after one
            // of them has gone.
            foreach (var h in hidden) if (h.Exists()) h.SetActive(lobby);
            if (close.Exists()) close.sceneObject.SetActive(!lobby);
        }
        // Hidden as soon as the wheel starts to grow, not only once it stands.
        void Open()
        {
            spin.OpenSpinGame();
            // Hides the lobby only if the window reports itself open. Hiding it after a refused
            // opening would leave the room empty, with no close event to bring the cards back.
            if (window.IsOpen) Show(false);
        }
        // The opener gets the same action as the menu button, so both ways of opening hide the
        // lobby alike.
        holder.AddComponent<DailySpinOpener>().Init(spin, window, Open);
        return Open;
    }

    private static void BuildDailyReward(SceneObject canvas)
    {
        var holder = new SceneObject("DailyReward");
        holder.AddComponent<DailyRewardController>();
        var opener = holder.AddComponent<DailyRewardGUIController>();
        opener.delay = 0.5f;
        // The popup template is made under the canvas and handed to the reward's GUI controller,
        // which has the delay set above.
        opener.dailyRewardPUPrefab = Prefabs.Make<PopUpsController>(RewardPopup, canvas);
    }

    /// <summary>The week of rewards: seven day cards, the pending one lit, and the COLLECT button.</summary>
    public static readonly Blueprint RewardPopup = new("DailyRewardPopup", root =>
    {
        // Frame comes first: the fader needs the background and panel it makes, and the band is
        // placed by the size it returns.
        var (panel, size) = FrameworkPopups.Frame(root, new Vector2(1500, 640));
        var popup = root.AddComponent<PopUpsController>();
        popup.description = "dailyreward";
        FrameworkPopups.ScaleFader(root, panel, 0.4f);
        FrameworkPopups.Band(panel, size, "Caption", "DAILY REWARD", new Vector2(620, 110), 50, new Vector2(460, 70));

        for (int d = 0; d < DailyRewards.Length; d++) DayCard(panel.sceneObject, d);

        FrameworkUi.Button(panel.sceneObject, "Collect", "COLLECT", FrameworkButton.Green, new Vector2(340, 110), new Vector2(0, -220), () =>
        {
            // The reward is applied before the window closes. With no current line nothing is
            // applied and the popup just closes.
            DailyRewardLine.currentLine?.CurrentRewardApply();
            popup.CloseWindow();
        });
    });

    /// <summary>
    /// Makes one day's card and joins its look and its payment to the events of a DailyRewardLine.
    /// The day counts from zero, so day 0 is written as DAY 1.
    /// </summary>
    private static void DayCard(SceneObject panel, int day)
    {
        // Day 3 stands in the middle: day 0 is at x -588 and day 6 at 588. Cards 186 wide on a
        // step of 196 leave gaps of 10, and the 3 fits a week of seven only.
        var card = Ui.Image(panel, "Day" + (day + 1), FrameworkArt.Card(), new Vector2(186, 280), new Vector2((day - 3) * 196, 20));
        card.type = Image.Type.Sliced;
        card.raycastTarget = false;
        var dayText = FrameworkUi.Body(card.sceneObject, "DayText", "DAY " + (day + 1), 30, new Vector2(170, 44), new Vector2(0, 100));
        dayText.font = GameFonts.Title;
        dayText.color = Ink;
        dayText.shadowColor = new Color(0, 0, 0, 0);
        var coin = Ui.Image(card.sceneObject, "Coin", FrameworkArt.Coin(), new Vector2(96, 96), new Vector2(0, 14));
        coin.raycastTarget = false;
        // The same local is printed on the card and captured by the payment handler, so the sum
        // shown and the sum paid can't differ.
        int amount = DailyRewards[day];
        var amountText = Ui.GoldTitle(card.sceneObject, "Amount", amount.ToString("0,0", CultureInfo.InvariantCulture), 36, new Vector2(170, 48), new Vector2(0, -60));
        amountText.bestFit = true;
        amountText.minSize = 28;
        var state = FrameworkUi.Body(card.sceneObject, "State", "", 28, new Vector2(170, 40), new Vector2(0, -100));
        state.font = GameFonts.Title;
        state.color = Ink;
        state.shadowColor = new Color(0, 0, 0, 0);

        // The line gets the zero-based day and the length of the reward table; the listeners below
        // only react to what it reports.
        var line = card.sceneObject.AddComponent<DailyRewardLine>();
        line.gameDayNumber = day;
        line.controlledDaysCount = DailyRewards.Length;
        line.UpdateDayNumberText.AddListener(n => dayText.text = "DAY " + n);
        line.StartCurrentRewardDayEvent.AddListener(() =>
        {
            card.color = Color.white;
            state.text = "TODAY";
            // The enlarged card is about 201 wide. Its half, 100.4, and a neighbour's half, 93,
            // make 193.4, which still fits the step of 196.
            card.sceneObject.transform.localScale = new Vector3(1.08f, 1.08f, 1f);
        });
        line.StartOldRewardDayEvent.AddListener(() =>
        {
            card.color = new Color(0.55f, 0.5f, 0.45f, 1f);
            state.text = "TAKEN";
        });
        line.StartNextRewardDayEvent.AddListener(() => card.color = new Color(0.85f, 0.8f, 0.75f, 1f));
        // Without a player the event passes and no coins are added.
        line.ApplyRewardEvent.AddListener(() => SlotPlayer.Instance?.AddCoins(amount));
    }
}

/// <summary>The daily spin button's word: the time left, or that a spin waits.</summary>
public sealed class DailySpinClock : Component
{
    /// <summary>
    /// While this is null or its object is gone, Update does nothing.
    /// </summary>
    public Text? label;

    public override void Update()
    {
        if (!label.Exists()) return;
        // A waiting spin wins over a running countdown, and with neither the plain name stays.
        // Days are folded into the hours: 1 day and 2 hours left, with 5 minutes and 9 seconds,
        // reads SPIN IN 26:05:09.
        var c = DailySpinController.Instance;
        string text = "DAILY SPIN";
        if (c != null && DailySpinController.HaveDailySpin) text = "SPIN NOW!";
        else if (c is { IsWork: true })
            text = string.Format(CultureInfo.InvariantCulture, "SPIN IN {0:00}:{1:00}:{2:00}", (int)(c.RestDays * 24 + c.RestHours), (int)c.RestMinutes, (int)c.RestSeconds);
        // The text is set only when it differs, so most frames leave the label untouched.
        if (label!.text != text) label.text = text;
    }
}

/// <summary>
/// Opens the daily wheel once per scene when a spin is due, after any popup has gone, and again
/// when the next spin falls due while the scene is open.
/// </summary>
public sealed class DailySpinOpener : Component
{
    /// <summary>
    /// These three are set by Init; until then Update returns at its first line.
    /// </summary>
    private DailySpinController? spin;
    private IFortuneWheelWindow? window;
    private Action? opening;

    /// <summary>
    /// True once the due spin has been offered; the controller's TimePassEvent clears it for the
    /// next one.
    /// </summary>
    private bool offered;
    /// <summary>
    /// Seconds in a row without a popup. It stands still while Update returns early, and an open
    /// popup puts it back to zero.
    /// </summary>
    private float quietFor;

    /// <summary>
    /// To be called once for each component, as every call adds another listener to the spin's
    /// event.
    /// </summary>
    public void Init(DailySpinController spin, IFortuneWheelWindow window, Action opening)
    {
        this.spin = spin;
        this.window = window;
        this.opening = opening;
        spin.TimePassEvent.AddListener(() => offered = false);
    }

    public override void Update()
    {
        if (offered || !spin.Exists() || window == null || !DailySpinController.HaveDailySpin || window.IsOpen) return;
        // Let the daily reward (or any other popup) be seen and closed first.
        var gui = GuiController.Instance;
        // With no GuiController there can be no popup to wait for, so the time counts as quiet.
        quietFor = gui == null || gui.HasNoPopUp ? quietFor + Time.deltaTime : 0f;
        // Asks for a full second without a popup, so the wheel doesn't open in a short gap between
        // two of them.
        if (quietFor < 1f) return;
        // Set before the call, so a spin is offered once even if the wheel doesn't open; otherwise
        // each later frame would try again.
        offered = true;
        opening?.Invoke();
    }
}

/// <summary>Shows the time left until the next daily reward, or that one is waiting.</summary>
public sealed class DailyRewardClock : Component
{
    public Text? label;

    public override void Update()
    {
        if (!label.Exists()) return;
        // A reward day of zero or more means one is waiting, and that wins over the countdown. No
        // controller, or one that isn't running, leaves the label empty.
        var c = DailyRewardController.Instance;
        string text;
        if (c == null) text = "";
        else if (c.RewardDay >= 0) text = "DAILY REWARD\nWAITING";
        else if (!c.IsWork) text = "";
        else
        {
            // Days are counted as hours, so 1 day and 3 hours show as 27, not as 03.
            int h = (int)(c.RestDays * 24 + c.RestHours);
            text = string.Format(CultureInfo.InvariantCulture, "NEXT REWARD\n{0:00}:{1:00}:{2:00}", h, (int)c.RestMinutes, (int)c.RestSeconds);
        }
        if (label!.text != text) label.text = text;
    }
}
