using System.Collections;
using System.Numerics;

namespace Roomrise.Game.Library;

/// <summary>
/// Ready-made animation effects for scene objects and screen images, one call each. Some hand the motion to
/// the table-configured tweens (<see cref="TableTween"/>) and only set up the start and the completion;
/// the others are routines that compute their animation frame by frame from a normalised time t, raised
/// each step by the frame time over the duration. Routines do nothing until started on a host component
/// (<see cref="Behaviour.StartCoroutine"/>), and read their base values at their first step.
/// Every action may be null and is then skipped, except <c>onValueUpdate</c> of <see cref="SimpleValueChange"/>.
/// Only <see cref="XInOutStackAnimation"/> needs the component itself: it hosts the effects it starts.
/// </summary>
public sealed class ITweenFX : Behaviour
{
    private const float DegToRad = 0.017453292f;

    // ------------------------------------------------------------------ moves

    /// <summary>Places the object at (from, 0) and moves its local position to (to, 0); then <paramref name="onComplete"/> with the object.</summary>
    public static IEnumerator Move(GameObject obj, Vector2 from, Vector2 to, float time, EaseType easeType = EaseType.linear,
        Action<GameObject>? onComplete = null)
    {
        bool waitForAnimOver = true;
        obj.transform.localPosition = new Vector3(from.X, from.Y, 0);
        var tween = TableTween.MoveTo(obj, TableTween.Hash("position", new Vector3(to.X, to.Y, 0), "islocal", true, "time", time,
            "easetype", easeType, "oncomplete", (Action)(() => waitForAnimOver = false)));
        if (tween is null) waitForAnimOver = false; // the tween could not start (its object is gone): nothing to wait for
        while (waitForAnimOver) yield return null;
        onComplete?.Invoke(obj);
    }

    /// <summary>Moves the local position by <paramref name="by"/> from where it stands at the first step, with z set to 0.</summary>
    public static IEnumerator MoveBy(GameObject obj, Vector2 by, float time, EaseType easeType = EaseType.linear, Action? onComplete = null)
    {
        bool waitForAnimOver = true;
        var p = obj.transform.localPosition;
        var tween = TableTween.MoveTo(obj, TableTween.Hash("position", new Vector3(p.X + by.X, p.Y + by.Y, 0), "islocal", true, "time", time,
            "easetype", easeType, "oncomplete", (Action)(() => waitForAnimOver = false)));
        if (tween is null) waitForAnimOver = false;
        while (waitForAnimOver) yield return null;
        onComplete?.Invoke();
    }

    /// <summary>Sets the local x to <paramref name="fromX"/> and moves it to <paramref name="toX"/>; y and z come from <paramref name="targetT"/>.</summary>
    public static void MoveAlongXxis(GameObject obj, Transform targetT, float fromX, float toX, float time, EaseType easeType, Action? onComplete = null)
    {
        var p = targetT.localPosition;
        obj.transform.localPosition = new Vector3(fromX, p.Y, p.Z);
        TableTween.MoveTo(obj, TableTween.Hash("position", new Vector3(toX, p.Y, p.Z), "islocal", true, "time", time,
            "easetype", easeType, "oncomplete", (Action)(() => onComplete?.Invoke())));
    }

    /// <summary>Sets the local y to <paramref name="fromY"/> and moves it to <paramref name="toY"/>; x and z come from <paramref name="targetT"/>.</summary>
    public static void MoveAlongYxis(GameObject obj, Transform targetT, float fromY, float toY, float time, EaseType easeType, Action? onComplete = null)
    {
        var p = targetT.localPosition;
        obj.transform.localPosition = new Vector3(p.X, fromY, p.Z);
        TableTween.MoveTo(obj, TableTween.Hash("position", new Vector3(p.X, toY, p.Z), "islocal", true, "time", time,
            "easetype", easeType, "oncomplete", (Action)(() => onComplete?.Invoke())));
    }

    // ------------------------------------------------------------------ scales

    /// <summary>Grows x and y by 6 % over <paramref name="time"/> and back over as long again.</summary>
    public static IEnumerator Pulse(GameObject obj, float startScale, float time, Action? onComplete = null)
    {
        bool waitForAnimOver = true;
        obj.transform.localScale = new Vector3(startScale, startScale, 1);
        double up = startScale * 1.06;
        var tween = TableTween.ScaleTo(obj, TableTween.Hash("x", up, "y", up, "time", time, "easetype", EaseType.linear,
            "oncomplete", (Action)(() => waitForAnimOver = false)));
        if (tween is null) waitForAnimOver = false;
        while (waitForAnimOver) yield return null;
        waitForAnimOver = true;
        tween = TableTween.ScaleTo(obj, TableTween.Hash("x", startScale, "y", startScale, "time", time, "easetype", EaseType.linear,
            "oncomplete", (Action)(() => waitForAnimOver = false)));
        if (tween is null) waitForAnimOver = false;
        while (waitForAnimOver) yield return null;
        onComplete?.Invoke();
    }

    /// <summary>Uniform scale from <paramref name="sScale"/> to <paramref name="eScale"/>; at the end the action runs first, then the exact end scale is set.</summary>
    public static void ScaleTo(GameObject obj, float sScale, float eScale, float time, EaseType easeType = EaseType.linear, Action? onComplete = null)
    {
        obj.transform.localScale = new Vector3(sScale, sScale, sScale);
        TableTween.ScaleTo(obj, TableTween.Hash("x", eScale, "y", eScale, "z", eScale, "time", time, "easetype", easeType,
            "oncomplete", (Action)(() =>
            {
                onComplete?.Invoke();
                obj.transform.localScale = new Vector3(eScale, eScale, eScale);
            })));
    }

    /// <summary>Scale y from <paramref name="sScale"/> to <paramref name="eScale"/>, x kept, z set to 1.</summary>
    public static void ScaleYTo(GameObject obj, float sScale, float eScale, float time, EaseType easeType, Action? onComplete = null)
    {
        obj.transform.localScale = new Vector3(obj.transform.localScale.X, sScale, 1);
        TableTween.ScaleTo(obj, TableTween.Hash("y", eScale, "time", time, "easetype", easeType,
            "oncomplete", (Action)(() => onComplete?.Invoke())));
    }

    /// <summary>
    /// Scales a row in (0 to 1) or out (1 to 0) one ring at a time from the object at <paramref name="sId"/>: it first,
    /// over 0.5 s, then every 0.2 s the next neighbours on both sides over 0.3 s each. <paramref name="onAnimComplete"/>
    /// gets each object's index as its scale ends. The routine ends when the rings run out, not when the last scale ends.
    /// </summary>
    public static IEnumerator RippleScaleAnimate(bool isIn, List<GameObject> objList, int sId, EaseType easeType,
        bool scaleStartObj = false, Action<int>? onAnimComplete = null)
    {
        float sScale = isIn ? 0 : 1, eScale = isIn ? 1 : 0;
        if (isIn)
            foreach (var o in objList) o.transform.localScale = Vector3.Zero;
        float f = scaleStartObj ? 1.1f : 1f;
        ScaleTo(objList[sId], f * sScale, f * eScale, 0.5f, easeType, () => onAnimComplete?.Invoke(sId));
        yield return new WaitForSeconds(0.2f);
        for (int i = 1; i < objList.Count; i++)
        {
            bool any = false;
            foreach (int index in new[] { sId - i, sId + i })
            {
                if (index < 0 || index >= objList.Count) continue;
                any = true;
                var o = objList[index];
                float s = isIn ? sScale : o.transform.localScale.X;
                ScaleTo(o, s, eScale, 0.3f, easeType, () => onAnimComplete?.Invoke(index));
            }
            if (!any) yield break;
            yield return new WaitForSeconds(0.2f);
        }
    }

    /// <summary>A damped wobble of the y scale: 4.5 swings whose size falls from 0.3 to 0, ending at the start scale.</summary>
    public static IEnumerator SinScaleY(GameObject obj, float dur, Action? onComplete = null)
    {
        float t = 0, sAng = 0, eAng = -1620;
        var tr = obj.transform;
        float startScale = tr.localScale.Y, xScale = tr.localScale.X;
        while (true)
        {
            if (t >= 1)
            {
                onComplete?.Invoke();
                yield break;
            }
            t = Advance(t, dur);
            float y = startScale + MathF.Sin(Lerp(sAng, eAng, t) * DegToRad) * Lerp(0.3f, 0f, MathF.Pow(t, 0.33f));
            tr.localScale = new Vector3(xScale, y, 1);
            yield return null;
        }
    }

    /// <summary>Fades the alpha of the object's screen image to <paramref name="alphaTo"/>; the last step sets the exact end colour.</summary>
    public static IEnumerator FadeAlpha(GameObject obj, float alphaTo, float dur, Action? onComplete = null)
    {
        var image = obj.GetComponent<Image>()!;
        var startClr = image.color;
        var endClr = new Color(startClr.r, startClr.g, startClr.b, alphaTo);
        float t = 0;
        while (true)
        {
            image.color = Lerp(startClr, endClr, t);
            t = Advance(t, dur);
            if (t > 1)
            {
                image.color = endClr;
                onComplete?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Uniform x-y scale of base + sin(angle) × <paramref name="maxScale"/>, the angle going from <paramref name="sAng"/>
    /// to <paramref name="eAng"/> degrees; the base is the start scale with <paramref name="popInExtra"/>, else 0.
    /// </summary>
    public static IEnumerator PopInPopOut(Transform objT, float dur, float sAng, float eAng, bool popInExtra, float maxScale = 1.2f,
        Action? onComplete = null)
    {
        float t = 0;
        float startScale = objT.localScale.X;
        float baseScale = popInExtra ? startScale : 0;
        float endScale = baseScale + MathF.Sin(eAng * DegToRad) * maxScale;
        while (true)
        {
            float s = baseScale + MathF.Sin(Lerp(sAng, eAng, t) * DegToRad) * maxScale;
            objT.localScale = new Vector3(s, s, 1);
            t = Advance(t, dur);
            if (t > 1)
            {
                objT.localScale = new Vector3(endScale, endScale, 1);
                onComplete?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Squeezes the object to zero width and opens it again, <paramref name="numFlips"/> times over <paramref name="time"/>;
    /// <paramref name="midFlipAction"/> gets the flip's index when it is closed (the moment to change its face). With
    /// <paramref name="toScale"/> above 0 it grows in equal steps to that scale; otherwise it ends at its start x scale.
    /// </summary>
    public static IEnumerator FlipImage(GameObject obj, float time, Action<int>? midFlipAction = null, int numFlips = 1, float toScale = 0,
        Action? onCompleteAction = null)
    {
        float defScale = obj.transform.localScale.X;
        float dScale = toScale / numFlips * 0.5f;
        float tarScale = toScale > 0 ? dScale : defScale;
        float flipTime = time / numFlips;
        bool waitForAnimOver;
        for (int i = 0; i < numFlips; i++)
        {
            waitForAnimOver = true;
            int flip = i;
            var tween = TableTween.ScaleTo(obj, TableTween.Hash("x", 0f, "y", toScale > 0 ? tarScale : defScale, "time", flipTime * 0.5f,
                "easetype", "linear", "oncomplete", (Action)(() =>
                {
                    midFlipAction?.Invoke(flip);
                    float open = toScale > 0 ? tarScale + dScale : defScale;
                    var second = TableTween.ScaleTo(obj, TableTween.Hash("x", open, "y", open, "time", flipTime * 0.5f, "easetype", "linear",
                        "oncomplete", (Action)(() => waitForAnimOver = false)));
                    if (second is null) waitForAnimOver = false;
                })));
            if (tween is null) waitForAnimOver = false;
            while (waitForAnimOver) yield return null;
            if (toScale > 0) tarScale += 2 * dScale;
        }
        onCompleteAction?.Invoke();
    }

    /// <summary>Moves the object out along <paramref name="axis"/> by up to <paramref name="maxScale"/> and back (half a sine).</summary>
    public static IEnumerator AxisPulse(GameObject obj, Vector3 axis, float maxScale, float dur, Action? onComplete = null)
    {
        var tr = obj.transform;
        var baseLocalPos = tr.localPosition;
        axis = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.Zero;
        float t = 0, sAng = 0, eAng = 180;
        while (true)
        {
            t = Advance(t, dur);
            tr.localPosition = baseLocalPos + axis * (MathF.Sin(Lerp(sAng, eAng, t) * DegToRad) * maxScale);
            yield return null;
            if (t >= 1)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    // ------------------------------------------------------------------ values

    /// <summary>A value tween that calls the method named <paramref name="callBack"/> on the target's components every frame.</summary>
    public static void GetValue(GameObject target, float sVal, float eVal, EaseType easeType, float dur, string callBack, Action? onComplete = null)
    {
        TableTween.ValueTo(target, TableTween.Hash("from", sVal, "to", eVal, "time", dur, "easetype", easeType, "onupdate", callBack,
            "oncomplete", (Action)(() => onComplete?.Invoke())));
    }

    /// <summary>Calls <paramref name="onValueUpdate"/> (required) every frame with a value going linearly from <paramref name="sVal"/> to <paramref name="eVal"/>.</summary>
    public static IEnumerator SimpleValueChange(float sVal, float eVal, float dur, Action<float> onValueUpdate, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(onValueUpdate);
        float t = 0;
        while (true)
        {
            t = Advance(t, dur);
            onValueUpdate(Lerp(sVal, eVal, t));
            yield return null;
            if (t >= 1)
            {
                onComplete?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>The tween library's punch rotation.</summary>
    public static void PunchRotation(GameObject obj, Vector3 punchAmount, float time) => TableTween.PunchRotation(obj, punchAmount, time);

    /// <summary>
    /// Fades an image's alpha in and out. Looping: forever, 0 to 1 and back every 1.8 s, starting at 0, no actions.
    /// Otherwise once over <paramref name="dur"/>: in to full at the half (where <paramref name="onHalfComplete"/> runs)
    /// and out to 0; <paramref name="startPerc"/> is the part of that already done when it starts.
    /// </summary>
    public static IEnumerator FadeAlphaInOut(Image image, float dur, bool loop, float startPerc = 0, Action? onHalfComplete = null,
        Action? onComplete = null)
    {
        var clr = image.color;
        if (loop)
        {
            float ang = 270;
            while (true)
            {
                ang += Time.deltaTime * 200;
                if (ang > 360) ang -= 360;
                image.color = clr.WithAlpha(MathF.Sin(ang * DegToRad) * 0.5f + 0.5f);
                yield return null;
            }
        }
        float t = 0, sAng = startPerc * 180, eAng = 180;
        bool toPlayHalfwayCallBack = true;
        while (t < 1)
        {
            t = Advance(t, dur);
            if (toPlayHalfwayCallBack && t > 0.5f && onHalfComplete is not null)
            {
                onHalfComplete();
                toPlayHalfwayCallBack = false;
            }
            image.color = clr.WithAlpha(MathF.Sin(Lerp(sAng, eAng, t) * DegToRad));
            yield return null;
        }
        image.color = clr.WithAlpha(0);
        onComplete?.Invoke();
    }

    // ------------------------------------------------------------------ the stack slide

    /// <summary>
    /// Slides a row in to its resting places <paramref name="defPosList"/> (from <paramref name="startXOffset"/> to the
    /// left or right), or out by that offset, one object every 0.1 s, each over 0.4 s; popping in, each arrival recoils
    /// 50 units along x for 0.1 s. Ends when the last object of the order has arrived. This component hosts the moves.
    /// </summary>
    public IEnumerator XInOutStackAnimation(List<GameObject> objList, List<Vector3> defPosList, float startXOffset, bool isPopIn, bool isFromLeft)
    {
        var dV = new Vector3(startXOffset, 0, 0);
        bool waitForAnimOver = true;
        int n = objList.Count;
        // popping in from the left and out to the right start at the end of the list
        bool fromEnd = isPopIn == isFromLeft;
        int first = fromEnd ? n - 1 : 0, eId = fromEnd ? 0 : n - 1, incr = fromEnd ? -1 : 1;
        var offset = !isPopIn ? Vector3.Zero : isFromLeft ? -dV : dV;
        for (int k = 0; k < n; k++) objList[k].transform.localPosition = defPosList[k] + offset;
        var last = objList[eId];
        for (int i = first; ; i += incr)
        {
            var from = objList[i].transform.localPosition;
            var to = defPosList[i] + (isPopIn ? Vector3.Zero : isFromLeft ? -dV : dV);
            StartCoroutine(Move(objList[i], new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 0.4f, EaseType.linear, moved =>
            {
                if (isPopIn)
                    StartCoroutine(AxisPulse(moved, isFromLeft ? new Vector3(-1, 0, 0) : new Vector3(1, 0, 0), 50, 0.1f, () =>
                    {
                        if (ReferenceEquals(moved, last)) waitForAnimOver = false;
                    }));
                else if (ReferenceEquals(moved, last)) waitForAnimOver = false;
            }));
            if (i == eId) break;
            yield return new WaitForSeconds(0.1f);
        }
        while (waitForAnimOver) yield return null;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>t raised by this frame's scaled time over the duration; a zero duration ends at once (unless time stands still).</summary>
    private static float Advance(float t, float dur)
    {
        float ft = Time.deltaTime;
        if (dur > 0) return t + ft / dur;
        return ft > 0 ? float.PositiveInfinity : t;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static Color Lerp(Color a, Color b, float t) =>
        new(Lerp(a.r, b.r, t), Lerp(a.g, b.g, t), Lerp(a.b, b.b, t), Lerp(a.a, b.a, t));
}
