/*
 * Builds the disc once in Start, then runs each spin from pick to payout. Start sets the piece
 * angle, draws the pieces and sums their chances into running weights, which Spin relies on. Spin
 * picks an index, works out the disc's final angle and hands the turn to a tween, whose completion
 * calls SpinEnded. That pays the prize through SpinWheelPage and the wallet, stamps the time of a
 * free spin, and releases the wheel for the next one. The page's extraSpin flag tells the two
 * kinds of spin apart.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Lumato.RondelleUI;

/// <summary>
/// The prize wheel's disc: builds a piece per <see cref="WheelPiece"/>, picks one by weight,
/// turns the disc so the pick stops under the pointer, and pays it through the page.
/// </summary>
public class Rondelle : Component
{
    public Transform? RondelleTransform;
    public Transform? wheelCircle;
    public Blueprint? wheelPiecePrefab;
    public Transform? wheelPiecesParent;
    public int spinDuration = 8;
    public float wheelSize = 1f;
    public WheelPiece[] wheelPieces = Array.Empty<WheelPiece>();
    public Action? onSpinStartEvent;
    public Action<WheelPiece>? onSpinEndEvent;
    private bool _isSpinning;
    public Vector2 pieceMinSize = new(81f, 146f);
    public Vector2 pieceMaxSize = new(144f, 213f);
    public int piecesMin = 2;
    public int piecesMax = 12;
    public float pieceAngle;
    public float halfPieceAngle;
    public float halfPieceAngleWithPaddings;
    public double accumulatedWeight;
    public Random rand = new();
    public List<int> nonZeroChancesIndices = new();
    public SceneObject? coinsparent;

    /// <summary>Size the pieces get; worked out once when the wheel is built.</summary>
    private Vector2 _pieceSize;
    private bool _built;

    public bool IsSpinning => _isSpinning;

    /// <summary>The pieces built on the disc, in wheel order.</summary>
    public IReadOnlyList<SceneObject> Pieces => _pieces;
    private readonly List<SceneObject> _pieces = new();

    public override void Start()
    {
        if (_built) return;
        // Set before the piece check, so a second Start neither draws the pieces twice nor repeats
        // the error.
        _built = true;
        int n = wheelPieces.Length;
        if (n == 0)
        {
            Log.Error("The prize wheel has no pieces; it cannot spin.");
            return;
        }
        pieceAngle = 360 / n;
        halfPieceAngle = pieceAngle / 2f;
        halfPieceAngleWithPaddings = halfPieceAngle;
        // The drawing turns each piece by pieceAngle, so the angle has to be set before this call.
        Generate();
        CalculateWeightsAndIndices();
        if (nonZeroChancesIndices.Count == 0) Log.Error("You can't set all pieces chance to zero");
    }

    /// <summary>Applies the configured scale and checks the piece count, as the editor does.</summary>
    public void OnValidate()
    {
        if (RondelleTransform != null) RondelleTransform.localScale = new Vector3(wheelSize, wheelSize, 1f);
        if (wheelPieces.Length < piecesMin || wheelPieces.Length > piecesMax)
            Log.Error("[ Rondellewheel ]  pieces length must be between " + piecesMin + " and " + piecesMax);
    }

    public void Generate()
    {
        // More pieces make each one smaller, from pieceMaxSize at piecesMin down to pieceMinSize
        // at piecesMax. With the default limits, 8 pieces give t = 0.6 and a size of about 106 by
        // 173. Equal limits would divide by zero, hence the separate case.
        float t = piecesMax == piecesMin ? 0f : Math.Clamp((wheelPieces.Length - piecesMin) / (float)(piecesMax - piecesMin), 0f, 1f);
        _pieceSize = new Vector2(
            pieceMinSize.X + (pieceMaxSize.X - pieceMinSize.X) * (1f - t),
            pieceMinSize.Y + (pieceMaxSize.Y - pieceMinSize.Y) * (1f - t));
        for (int i = 0; i < wheelPieces.Length; i++) DrawPiece(i);
    }

    /// <summary>A sized copy of the piece template at the disc's centre, unrotated.</summary>
    public SceneObject? InstantiatePiece()
    {
        if (wheelPiecePrefab == null || wheelPiecesParent == null)
        {
            Log.Error("The prize wheel has no piece template or piece holder; its pieces are not drawn.");
            return null;
        }
        var piece = Instantiate(wheelPiecePrefab, wheelPiecesParent);
        piece.transform.localPosition = Vector3.Zero;
        piece.transform.localRotation = Quaternion.Identity;
        // The template's first child is taken as the body that is sized here and turned in
        // DrawPiece; the body's own first child is taken as the label.
        if (piece.transform.childCount > 0 && piece.transform.GetChild(0) is RectTransform body)
            body.sizeDelta = _pieceSize;
        return piece;
    }

    public void DrawPiece(int index)
    {
        var piece = InstantiatePiece();
        if (piece == null) return;
        _pieces.Add(piece);
        if (piece.transform.childCount == 0) return;
        var body = piece.transform.GetChild(0);
        if (body.childCount > 0)
        {
            var labelObj = body.GetChild(0).sceneObject;
            var data = wheelPieces[index];
            // An amount that reads as 0, blank text included, hides the label instead of printing
            // it.
            if (ParseRewardAmount(data.Amount) != 0)
            {
                var label = labelObj.GetComponent<Text>();
                if (label != null) label.text = data.Amount;
                labelObj.SetActive(true);
            }
            else labelObj.SetActive(false);
        }
        // the body sits on the disc's centre, so turning it in place turns it about the centre
        body.localZAngle = -pieceAngle * index;
    }

    public void CalculateWeightsAndIndices()
    {
        accumulatedWeight = 0;
        nonZeroChancesIndices.Clear();
        for (int i = 0; i < wheelPieces.Length; i++)
        {
            var p = wheelPieces[i];
            accumulatedWeight += p.Chance;
            // Each piece stores the sum of the chances up to and including its own. Chances of 10,
            // 0 and 30 give weights of 10, 10 and 40, so the middle piece adds no span of its own.
            p._weight = accumulatedWeight;
            p.Index = i;
            if (p.Chance > 0) nonZeroChancesIndices.Add(i);
        }
    }

    public int GetRandomPieceIndex()
    {
        // The first weight that reaches r wins. With weights 10, 10 and 40, r = 25 picks index 2
        // and r = 10 picks index 0. When all chances are zero, r is 0 and index 0 comes back.
        double r = rand.NextDouble() * accumulatedWeight;
        for (int i = 0; i < wheelPieces.Length; i++)
            if (wheelPieces[i]._weight >= r) return i;
        return 0;
    }

    /// <summary>
    /// Each call replaces the handler set before it. SpinEnded clears both, so they have to be set
    /// again for each spin.
    /// </summary>
    public void OnSpinStart(Action? callback) => onSpinStartEvent = callback;
    public void OnSpinEnd(Action<WheelPiece>? callback) => onSpinEndEvent = callback;

    /// <summary>The rotation the disc ends on for a pick: several whole turns, then the piece under the pointer.</summary>
    public float TargetAngle(int index) => 360f - pieceAngle * index - pieceAngle / 2f + 360f * spinDuration + 15f;

    public void Spin()
    {
        AudioManager.PlayButtonSoundIfAny();
        if (_isSpinning) return;
        if (wheelPieces.Length == 0 || wheelCircle == null)
        {
            Log.Error("The prize wheel is not set up (no pieces or no disc); the spin is ignored.");
            return;
        }
        // Set before the handlers run, so a call to Spin from inside one of them is turned away
        // above.
        _isSpinning = true;
        var page = SpinWheelPage.Instance;
        if (page.Exists()) page.HideResult();
        if (page.Exists() && page.spinBtn != null) page.spinBtn.interactable = false;
        onSpinStartEvent?.Invoke();

        int i = GetRandomPieceIndex();
        // A leading piece with chance 0 can still be picked when r is exactly 0. The replacement
        // is drawn evenly among the pieces with a positive chance, without regard to their
        // weights.
        if (wheelPieces[i].Chance == 0 && nonZeroChancesIndices.Count > 0)
            i = nonZeroChancesIndices[Rng.Range(0, nonZeroChancesIndices.Count)];
        // With 8 pieces of 45 degrees and a spinDuration of 8, index 2 gives 360 - 90 - 22.5 +
        // 2880 + 15 = 3142.5, and the disc turns to the negative of that. spinDuration sets both
        // the number of whole turns and the tween's length, so changing it alters both.
        float angle = TargetAngle(i);

        var disc = wheelCircle;
        Tween.Cancel(disc.sceneObject);
        // the whole way from where the disc stands, not the short way round
        float from = disc.localZAngle;
        Tween.Value(disc.sceneObject, from, -angle, spinDuration)
            .SetEase(Ease.InOutQuart)
            .OnUpdate(z => { if (disc.sceneObject.Exists()) disc.localZAngle = z; })
            .OnComplete(() => SpinEnded(i));
    }

    private void SpinEnded(int index)
    {
        // The tween can finish after the wheel is destroyed; nothing is paid or stored then.
        if (isDestroyed) return;
        _isSpinning = false;
        var piece = wheelPieces[index];
        ShowRewardPage(ParseRewardAmount(piece.Amount));
        var page = SpinWheelPage.Instance;
        // Only a free spin starts the cooldown. The flag is read here before it is cleared below,
        // and the time is saved before the lobby is told to check it.
        if (page.Exists() && !page.extraSpin)
        {
            Settings.SetString(SpinWheelPage.LastSpinKey, DeviceClock.Now.Ticks.ToString(CultureInfo.InvariantCulture));
            Settings.Save();
        }
        if (page.Exists()) page.extraSpin = false;
        SpinWheelPage.CheckLobbyCooldown();
        // The handlers are cleared before the call, so the end handler can register new ones for
        // the next spin without losing them.
        var end = onSpinEndEvent;
        onSpinStartEvent = null;
        onSpinEndEvent = null;
        end?.Invoke(piece);
    }

    /// <summary>The reward text as coins; 0 for blank or unreadable text.</summary>
    public long ParseRewardAmount(string? text) => CoinsManager.ParseRewardAmount(text);

    public void ShowRewardPage(long amount)
    {
        Log.Info("spin completed" + amount);
        var page = SpinWheelPage.Instance;
        // The page is needed for the payout as well as the display: without it the wallet is not
        // touched.
        if (!page.Exists())
        {
            Log.Error($"The prize wheel has no page; the prize of {amount} could not be paid.");
            return;
        }
        page.EnableExtraBtn();
        if (CoinsManager.instance.Exists()) CoinsManager.instance.ForceAddCoins(amount, "prize wheel");
        else Log.Error($"No wallet is running; the prize of {amount} could not be paid.");
        if (page.coinAnimationScript.Exists()) page.coinAnimationScript.StartAnimation();
        // Kept on the page for DoubleReward, which pays this amount a second time.
        page.amount = amount;
        page.ShowResult(amount);
        if (page.get2XBtn != null)
        {
            page.get2XBtn.sceneObject.SetActive(true);
            page.get2XBtn.interactable = true;
        }
    }
}
