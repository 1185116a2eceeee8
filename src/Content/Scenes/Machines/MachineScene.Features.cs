/*
 * Turns the features a machine definition names into scene objects on the machine just built. Each
 * FeatureBuilder method handles one feature, working on the shared parts and either building
 * through the helpers below or passing them to that feature's own scene class. SpinCounter and
 * MarqueeLights are public because machine scenes also call them directly and wire the result
 * themselves. Both measure the reel frame, so it must have its final size first.
 */
using System.Numerics;
using Machines;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;

namespace Tovabell.Content.Scenes.Machines;

public static partial class MachineScene
{
    /// <summary>The scene pieces of each feature a definition names, put on the machine just built.</summary>
    private sealed class FeatureBuilder(MachineSceneParts parts) : IFeatureBuilder, FarmFrenzyTheme.IBingoBoardBuilder
    {
        public void SpinAdCountdown() => parts.AddFeature<SpinAdCountdown>().spinCounter = SpinCounter(parts);

        public void ReelLights() => parts.AddFeature<ReelLights>().bgLoop = MarqueeLights(parts);

        public void ScatterBar(string scatterSymbol) => ScatterBarScene.Add(parts, scatterSymbol);
        public void SpecialSymbolCount(Vector3 labelOffset) => SpecialSymbolScene.Add(parts, labelOffset);

        /// <summary>
        /// The controller is made on a holder object of its own, so it is added to the manager's
        /// feature list here by hand.
        /// </summary>
        public void JackpotBars<TManager, TBar, TController>()
            where TManager : JackpotManagerBase<TManager, TBar, TController>, new()
            where TBar : JackpotProgressBarBase<TManager, TBar, TController>, new()
            where TController : JackpotUIControllerBase<TManager, TBar, TController>, new()
            => parts.manager.features.Add(JackpotScene.Add<TManager, TBar, TController>(parts));

        public void BingoBoard() => BingoScene.Add(parts);
    }

    /// <summary>The spins left until the next interstitial, in a small plate at the reel frame's top corner.</summary>
    public static Text SpinCounter(MachineSceneParts parts)
    {
        var frameRt = parts.frame.rectTransform!;
        var half = frameRt.sizeDelta / 2f;
        // off the frame: above its right end in portrait, atop the right column in landscape
        var at = parts.layout.landscape
            ? new Vector2(parts.layout.sideColumnX - frameRt.anchoredPosition.X, half.Y - 44)
            : new Vector2(half.X - 150, half.Y + 30);
        var plate = Ui.Image(parts.frame, "SpinCounter", UiArt.Get("panel/pill"), new Vector2(250, 54), at);
        plate.type = Image.Type.Sliced;
        plate.raycastTarget = false;
        var caption = Ui.Label(plate.sceneObject, "Caption", "AD IN", 30, new Vector2(128, 50), new Vector2(-46, 0), font: GameFonts.Title, color: Color.Hex("#FFE9B0"));
        caption.outlineWidth = 2;
        caption.outlineColor = Color.Hex("#3A1400");
        var count = Ui.GoldTitle(plate.sceneObject, "Count", "0", 40, new Vector2(90, 56), new Vector2(62, 2));
        count.bestFit = true;
        count.minSize = 28;
        // Only the number is returned; it reads "0" until the caller's feature writes to it.
        return count;
    }

    /// <summary>Marquee lights around the reel frame: two patterns that take turns while the loop runs.</summary>
    public static ImageLooper MarqueeLights(MachineSceneParts parts, float interval = 0.12f)
    {
        // Adds 18 on each side, so a frame of 1000 by 700 gets lights of 1036 by 736.
        var size = parts.frame.rectTransform!.sizeDelta + new Vector2(36, 36);
        var holder = Ui.Node(parts.frame, "MarqueeLights", size);
        var images = new Image[2];
        for (int i = 0; i < 2; i++)
        {
            var img = Ui.Image(holder, $"Lights{i}", MachineArt.Marquee(i, (int)size.X, (int)size.Y), size);
            img.raycastTarget = false;
            img.sceneObject.SetActive(false);
            images[i] = img;
        }
        // Puts the lights behind the frame's other children, such as the reels.
        holder.transform.SetAsFirstSibling();
        var loop = holder.AddComponent<ImageLooper>();
        loop.images = images;
        loop.interval = interval;
        // The loop is off and both patterns are hidden, so the lights stay dark until something
        // enables the loop.
        loop.enabled = false;
        return loop;
    }
}
