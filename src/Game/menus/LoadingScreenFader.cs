/*
 * Runs a slideshow on two stacked images that take turns: one shows the current picture while the
 * other, transparent, receives the next. Start checks its references, fills the first image and
 * launches Cycle, which waits, draws an index from the shuffled queue and hands the picture to
 * CrossFade. CrossFade swaps the roles of the images when it is done.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Menus;

/// <summary>Cross-fades a shuffled set of pictures on a loading screen, each shown once per pass.</summary>
public sealed class LoadingScreenFader : Component
{
    public Image? imageA, imageB;
    public Sprite[]? sprites;
    public float displayDuration = 3f;
    public float transitionDuration = 1f;
    public bool loop = true;
    /// <summary>
    /// Indices into sprites still to be shown in this pass; Next takes from the front and refills
    /// it when looping.
    /// </summary>
    private readonly List<int> _availableIndices = [];
    private bool _usingImageA = true;

    /// <summary>The shuffle's random source (tests seed it).</summary>
    public Random random = Random.Shared;

    protected override void Start()
    {
        if (imageA is null || imageB is null)
        {
            Curbside.Engine.Core.Log.Error("Missing Image references!");
            return;
        }
        if (sprites is null || sprites.Length == 0)
        {
            Curbside.Engine.Core.Log.Error("No sprites assigned!");
            return;
        }
        Shuffle();
        imageA.Sprite = Next();
        imageA.Color = Color.White;
        imageB.Color = Color.White with { A = 0f };
        StartRoutine(Cycle());
    }

    private void Shuffle()
    {
        _availableIndices.Clear();
        // Sorting the indices by a random key gives a permutation, so no picture repeats within a
        // pass.
        var keyed = Enumerable.Range(0, sprites!.Length).Select(i => (Index: i, Key: random.NextDouble())).OrderBy(e => e.Key);
        foreach (var (index, _) in keyed) _availableIndices.Add(index);
    }

    private Sprite? Next()
    {
        if (_availableIndices.Count == 0)
        {
            if (!loop) return null;
            Shuffle();
        }
        var index = _availableIndices[0];
        _availableIndices.RemoveAt(0);
        return sprites![index];
    }

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(displayDuration);
            // Without looping, the routine ends here and the last picture stays visible.
            if (_availableIndices.Count == 0 && !loop) yield break;
            var next = Next();
            if (next is null) yield break;
            yield return CrossFade(next);
        }
    }

    private IEnumerator CrossFade(Sprite picture)
    {
        var fadingOut = _usingImageA ? imageA! : imageB!;
        var fadingIn = _usingImageA ? imageB! : imageA!;
        fadingIn.Sprite = picture;
        fadingIn.Color = Color.White with { A = 0f };
        var elapsed = 0f;
        while (elapsed < transitionDuration)
        {
            elapsed += Time.DeltaTime;
            // With a duration of 1 second and 0.25 elapsed, f is 0.25: the old picture is at alpha
            // 0.75, the new one at 0.25.
            var f = Math.Clamp(elapsed / transitionDuration, 0f, 1f);
            fadingOut.Color = Color.White with { A = 1f - f };
            fadingIn.Color = Color.White with { A = f };
            yield return null;
        }
        // Sets the exact end state, also when transitionDuration is zero and the loop never ran.
        fadingOut.Color = Color.White with { A = 0f };
        fadingIn.Color = Color.White with { A = 1f };
        _usingImageA = !_usingImageA;
    }

    /// <summary>Whether <see cref="imageA"/> holds the visible picture.</summary>
    public bool UsingImageA => _usingImageA;
}
