using System.Numerics;

namespace Roomrise.Engine.Tweening;

/// <summary>Ready-made typed tweens of widgets and transforms; each is tied to its object and dies with it.</summary>
public static class TweenExtensions
{
    public static Tween DOFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(endValue, 0f, 1f), duration, image);

    /// <summary>
    /// Moves the slider's value towards <paramref name="endValue"/>. The slider holds each step within its
    /// span, so the value rests on the maximum and goes on when the maximum is raised while it runs.
    /// </summary>
    public static Tween DOValue(this Slider slider, float endValue, float duration, bool snapping = false)
    {
        float start = slider.value;
        return Tween.Start(new Tween(e =>
        {
            // the end exactly: start + (end - start) can miss it by a rounding, and a bar's level-up needs it
            float v = e >= 1f ? endValue : start + (endValue - start) * e;
            slider.value = snapping ? MathF.Round(v) : v;
        }, duration, slider));
    }

    public static Tween DOColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.color, c => graphic.color = c, endValue, duration, graphic);

    public static Tween DOFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.To(() => graphic.color.a, a => graphic.color = graphic.color.WithAlpha(a), endAlpha, duration, graphic);

    public static Tween DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localScale, v => t.localScale = v, endValue, duration, t);

    public static Tween DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.localPosition, v => t.localPosition = v, endValue, duration, t);

    public static Tween DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endValue, duration, rt);

    /// <summary>
    /// Kicks the scale out by <paramref name="punch"/> (added to the scale at rest) and lets it spring back:
    /// <paramref name="vibrato"/> swings over the duration, <paramref name="elasticity"/> from 0 (no swing
    /// past rest) to 1 (swings past rest as far as the kick; higher is clamped to 1). Ends exactly at rest.
    /// </summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var rest = t.localScale;
        return Tween.Start(new Tween(p => t.localScale = rest + punch * PunchCurve(p, vibrato, elasticity), duration, t, rawProgress: true));
    }

    /// <summary>As <see cref="DOPunchScale"/>, for the z rotation (degrees).</summary>
    public static Tween DOPunchRotation(this Transform t, float punchDegrees, float duration, int vibrato = 10, float elasticity = 1f)
    {
        float rest = t.localRotation;
        return Tween.Start(new Tween(p => t.localRotation = rest + punchDegrees * PunchCurve(p, vibrato, elasticity), duration, t, rawProgress: true));
    }

    /// <summary>
    /// A decaying swing: 0 at the start, the full kick after the first quarter swing, then
    /// <paramref name="vibrato"/> swings whose size falls linearly to 0 at the end. Swings to the other side
    /// of rest are scaled by the elasticity.
    /// </summary>
    internal static float PunchCurve(float p, int vibrato, float elasticity)
    {
        if (p <= 0f || p >= 1f) return 0f;
        int swings = Math.Max(1, vibrato);
        float e = Math.Clamp(elasticity, 0f, 1f);
        float wave = MathF.Sin(p * swings * MathF.PI);
        float decay = 1f - p;
        return wave >= 0 ? wave * decay : wave * decay * e;
    }
}
