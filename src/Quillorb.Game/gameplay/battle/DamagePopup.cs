using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// A damage number's rise and fade, on a reused copy of a popup template: its sequence is kept and played
/// again for each hit, and the copy switches itself off at the end, free for the next hit. Hits come many a
/// second in a fight, and a new copy, text and sequence for each made garbage every frame.
/// </summary>
public sealed class DamagePopup : Component
{
    // The numbers come from few whole numbers, so each one's text is made once per thread. Keyed by the
    // number's kept text, not by the damage: shared and multiplied damage is a new float at nearly every hit.
    [ThreadStatic]
    private static Dictionary<string, string>? s_texts;

    private TextRenderer? _text;
    private Sequence? _play;
    private PropertyTween<Vector3>? _grow;
    private PropertyTween<Vector3>? _rise;
    private bool _builtFadeIn;
    private float _builtRiseTime = float.NaN;
    private float _builtFadeStart = float.NaN;
    private float _builtFadeDuration = float.NaN;

    /// <summary>The copy of <paramref name="template"/> shown at <paramref name="start"/>: it grows to
    /// <paramref name="scale"/> (fading in first when <paramref name="fadeIn"/>), rises by <paramref name="rise"/>
    /// over <paramref name="riseTime"/>, fades out from <paramref name="fadeStart"/> and switches off.</summary>
    internal static TextRenderer Show(TextRenderer template, Vector3 start, float damage, Color? color, float scale, bool fadeIn,
        float rise, float riseTime, float fadeStart, float fadeDuration)
    {
        var text = TemplatePool<TextRenderer>.For(template).Rent(start);
        var popup = PopupOf(text);
        text.Text = TextOf(damage);
        // A reused copy has faded out: it starts again from the template's colour, as a new one would.
        text.Color = color ?? template.Color;
        if (fadeIn)
            text.Color = text.Color.WithAlpha(0f);
        text.Transform.LocalScale = Vector3.Zero;
        popup.Play(start, scale, fadeIn, rise, riseTime, fadeStart, fadeDuration);
        return text;
    }

    /// <summary>The characters a popup shows.</summary>
    internal const string Characters = "-0123456789";

    // How far past its scale the grow overshoots (the peak of the out-back ease).
    private const float GrowPeak = 1.1f;

    /// <summary>
    /// Makes <paramref name="count"/> switched-off copies of <paramref name="template"/> ahead, each with its
    /// sequence built for these timings and left dead, so its first show only restarts it as a later one does.
    /// The numbers' glyphs are drawn ahead at every size the grow passes through, up to
    /// <paramref name="largestScale"/>: a new size met in play would rasterise them then.
    /// </summary>
    internal static void Prefill(TextRenderer template, int count, float largestScale, bool fadeIn, float riseTime, float fadeStart, float fadeDuration)
    {
        TemplatePool<TextRenderer>.For(template).Prefill(count,
            text => PopupOf(text).BuildAhead(fadeIn, riseTime, fadeStart, fadeDuration));
        EngineContext.Current.Render.PrepareText(template, Characters, 0f, largestScale * GrowPeak);
        KeepTexts();
    }

    /// <summary>
    /// Makes the texts of every kept whole number now, once per thread, so a hit showing a number for the
    /// first time takes its text instead of making it (and growing the table) in play.
    /// </summary>
    internal static void KeepTexts()
    {
        var texts = s_texts ??= new Dictionary<string, string>(MostTexts);
        if (texts.Count >= KeptTexts && texts.ContainsKey(Invariant.Whole(KeptTexts - 1)))
            return;
        texts.EnsureCapacity(MostTexts);
        Invariant.KeepWholesUpTo(KeptTexts - 1);
        for (var n = 0; n < KeptTexts; n++)
        {
            var number = Invariant.Whole(n);
            if (!texts.ContainsKey(number))
                texts[number] = "-" + number;
        }
    }

    private static DamagePopup PopupOf(TextRenderer text)
    {
        var popup = text.GetComponent<DamagePopup>() ?? text.GameObject.AddComponent<DamagePopup>();
        popup._text = text;
        return popup;
    }

    // Built and killed at once, before its first advance: it sets nothing and runs no callback, and a
    // restart lists it anew at the end of the tweens, where a sequence made then would be.
    private void BuildAhead(bool fadeIn, float riseTime, float fadeStart, float fadeDuration)
    {
        Build(1f, Transform.Position, fadeIn, riseTime, fadeStart, fadeDuration);
        _play!.Kill();
    }

    // Every whole number with a kept text has its "-N" kept too; beyond, each is made when shown.
    private const int KeptTexts = 10_000;
    private const int MostTexts = 2 * KeptTexts;

    /// <summary>"-N": the damage rounded to a whole number.</summary>
    internal static string TextOf(float damage)
    {
        var texts = s_texts ??= new Dictionary<string, string>();
        var number = Invariant.Whole(damage);
        if (texts.TryGetValue(number, out var text))
            return text;
        if (texts.Count >= MostTexts)
            texts.Clear();
        text = "-" + number;
        texts[number] = text;
        return text;
    }

    private void Play(Vector3 start, float scale, bool fadeIn, float rise, float riseTime, float fadeStart, float fadeDuration)
    {
        var end = start with { Y = start.Y + rise };
        if (_play is null || fadeIn != _builtFadeIn || riseTime != _builtRiseTime || fadeStart != _builtFadeStart || fadeDuration != _builtFadeDuration)
        {
            _play?.Kill();
            Build(scale, end, fadeIn, riseTime, fadeStart, fadeDuration);
            return;
        }
        _grow!.ChangeEndValue(new Vector3(scale));
        _rise!.ChangeEndValue(end);
        _play.Restart();
    }

    // Same timeline as a one-off popup: grow, (fade in), rise, then fade out and switch off.
    private void Build(float scale, Vector3 end, bool fadeIn, float riseTime, float fadeStart, float fadeDuration)
    {
        var text = _text!;
        var t = text.Transform;
        _builtFadeIn = fadeIn;
        _builtRiseTime = riseTime;
        _builtFadeStart = fadeStart;
        _builtFadeDuration = fadeDuration;
        var fade = Tween.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0f, fadeDuration);
        _grow = t.TweenScale(scale, 0.2f).SetEase(Ease.OutBack);
        _rise = t.TweenMove(end, riseTime).SetEase(Ease.OutQuad);
        var play = Tween.Sequence().Insert(0f, _grow);
        if (fadeIn)
            play.Insert(0f, Tween.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 1f, 0.1f));
        _play = play
            .Insert(0f, _rise)
            .Insert(fadeStart, fade)
            .SetLink(GameObject)
            .SetAutoKill(false)
            .OnComplete(() => GameObject.SetActive(false));
    }
}
