using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Roomrise.Engine.Tweening;

/// <summary>
/// Tweens configured by a table of named parameters, as the game's effect library sends them:
/// <list type="bullet">
/// <item>move: "position" (a vector), "islocal" (true: in the parent's space; default false, world),
///   "time", "easetype", "oncomplete", "delay";</item>
/// <item>scale: any of "x", "y", "z" (or "scale", a vector), "time", "easetype", "oncomplete", "delay";
///   components not named keep their values;</item>
/// <item>value: "from", "to", "time", "easetype", "onupdate", "oncomplete", "delay"; every frame the method
///   named by "onupdate" (one float or double argument) is called, on the first component of the target
///   object that has it, with the current value;</item>
/// <item>punch rotation: an amount (degrees about z is what a 2D object turns by) and a time.</item>
/// </list>
/// "time" is seconds (default 1); numbers may be int, float or double. "easetype" is an
/// <see cref="EaseType"/>, its number or its name; none or an unreadable one means <see cref="DefaultEase"/>.
/// "oncomplete" is an action without arguments (or the name of a method of the target's components),
/// called once when the tween ends. The tweens run in scaled time, tied to the target object.
/// A bad table is not thrown at the game: the developer log says what is wrong and the tween is not made.
/// </summary>
public static class TableTween
{
    public const EaseType DefaultEase = EaseType.easeOutExpo;
    private const float DefaultTime = 1f;

    private static readonly string[] MoveKeys = { "position", "islocal", "time", "easetype", "oncomplete", "delay" };
    private static readonly string[] ScaleKeys = { "x", "y", "z", "scale", "time", "easetype", "oncomplete", "delay" };
    private static readonly string[] ValueKeys = { "from", "to", "time", "easetype", "onupdate", "oncomplete", "delay" };

    /// <summary>Builds a table from alternating keys and values: Hash("x", 2f, "time", 0.5).</summary>
    public static Dictionary<string, object?> Hash(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("a table needs a value for every key", nameof(keysAndValues));
        var d = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is not string key) throw new ArgumentException($"key {i / 2} is not text", nameof(keysAndValues));
            d[key] = keysAndValues[i + 1];
        }
        return d;
    }

    public static Tween? MoveTo(GameObject target, IDictionary args)
    {
        if (!Check(target, args, "move", MoveKeys)) return null;
        if (!TryVector(args, "position", out var to) || !Has(args, "position"))
            return Fail("move", target, "needs \"position\" as a vector");
        bool local = Bool(args, "islocal");
        var t = target.transform;
        var from = local ? t.localPosition : t.position;
        return Make(target, args, "move", e =>
        {
            var v = from + (to - from) * e;
            if (local) t.localPosition = v; else t.position = v;
        });
    }

    public static Tween? ScaleTo(GameObject target, IDictionary args)
    {
        if (!Check(target, args, "scale", ScaleKeys)) return null;
        var t = target.transform;
        var from = t.localScale;
        var to = from;
        if (Has(args, "scale"))
        {
            if (!TryVector(args, "scale", out to)) return Fail("scale", target, "\"scale\" is not a vector");
        }
        if (!TryNumber(args, "x", from.X, out to.X) | !TryNumber(args, "y", from.Y, out to.Y) | !TryNumber(args, "z", from.Z, out to.Z))
            return Fail("scale", target, "\"x\", \"y\" and \"z\" must be numbers");
        return Make(target, args, "scale", e => t.localScale = from + (to - from) * e);
    }

    public static Tween? ValueTo(GameObject target, IDictionary args)
    {
        if (!Check(target, args, "value", ValueKeys)) return null;
        if (!TryNumber(args, "from", 0f, out float from) || !TryNumber(args, "to", 0f, out float to))
            return Fail("value", target, "\"from\" and \"to\" must be numbers");
        Action<float>? update = null;
        if (Has(args, "onupdate"))
        {
            update = args["onupdate"] switch
            {
                Action<float> a => a,
                string name => FindFloatMethod(target, name),
                _ => null,
            };
            if (update is null)
                return Fail("value", target, $"\"onupdate\" names no method taking one number on its components: {Describe(args["onupdate"])}");
        }
        return Make(target, args, "value", e => update?.Invoke(from + (to - from) * e));
    }

    /// <summary>Turns the object by <paramref name="amount"/> (its z, in degrees) and lets it swing back to rest.</summary>
    public static Tween? PunchRotation(GameObject target, Vector3 amount, float time)
    {
        if (!target.IsAlive()) return null;
        var t = target.transform;
        float rest = t.localRotation;
        float kick = amount.Z;
        return Tween.Start(new Tween(
            p => t.localRotation = rest + kick * Easing.Evaluate(EaseType.punch, p),
            time, target, isTableRequest: true, rawProgress: true));
    }

    // ---------------------------------------------------------------- building

    private static Tween? Make(GameObject target, IDictionary args, string kind, Action<float> apply)
    {
        if (!TryNumber(args, "time", DefaultTime, out float time) || time < 0)
            return Fail(kind, target, "\"time\" must be a number of seconds");
        if (!TryNumber(args, "delay", 0f, out float delay) || delay < 0)
            return Fail(kind, target, "\"delay\" must be a number of seconds");
        var ease = DefaultEase;
        if (Has(args, "easetype"))
        {
            var parsed = Easing.Parse(args["easetype"]);
            if (parsed is null) Log.Error($"tween {kind} on \"{target.name}\": unknown ease {Describe(args["easetype"])}, using {DefaultEase}");
            else ease = parsed.Value;
        }
        Action? complete = null;
        if (Has(args, "oncomplete"))
        {
            complete = args["oncomplete"] switch
            {
                null => null,
                Action a => a,
                string name => FindMethod(target, name),
                _ => null,
            };
            if (complete is null && args["oncomplete"] is not null)
                return Fail(kind, target, $"\"oncomplete\" is neither an action nor a method of its components: {Describe(args["oncomplete"])}");
        }

        // a delay holds the start value until it has passed; the tween's own clock covers both
        float total = delay + time;
        var tween = new Tween(p =>
        {
            float elapsed = p * total;
            if (elapsed < delay) return;
            float q = time <= 0 ? 1f : Math.Clamp((elapsed - delay) / time, 0f, 1f);
            apply(Easing.Evaluate(ease, q));
        }, total, target, isTableRequest: true, rawProgress: true);
        tween.OnComplete(complete);
        return Tween.Start(tween);
    }

    private static bool Check(GameObject target, IDictionary args, string kind, string[] known)
    {
        if (target is null || !target.IsAlive()) { Log.Error($"tween {kind}: no live object to run on"); return false; }
        if (args is null) { Log.Error($"tween {kind} on \"{target.name}\": no table"); return false; }
        foreach (var k in args.Keys)
        {
            if (k is string s && Array.Exists(known, x => string.Equals(x, s, StringComparison.OrdinalIgnoreCase))) continue;
            Log.Error($"tween {kind} on \"{target.name}\": unknown key {Describe(k)} ignored");
        }
        return true;
    }

    private static Tween? Fail(string kind, GameObject target, string why)
    {
        Log.Error($"tween {kind} on \"{target.name}\" not started: {why}");
        return null;
    }

    // ---------------------------------------------------------------- reading the table

    private static bool Has(IDictionary args, string key) => Find(args, key, out _);

    private static bool Find(IDictionary args, string key, out object? value)
    {
        if (args.Contains(key)) { value = args[key]; return true; }
        foreach (DictionaryEntry e in args)
            if (e.Key is string s && string.Equals(s, key, StringComparison.OrdinalIgnoreCase)) { value = e.Value; return true; }
        value = null;
        return false;
    }

    internal static bool TryNumber(IDictionary args, string key, float fallback, out float value)
    {
        value = fallback;
        if (!Find(args, key, out var raw)) return true;
        switch (raw)
        {
            case float f: value = f; break;
            case double d: value = (float)d; break;
            case int i: value = i; break;
            case long l: value = l; break;
            case decimal m: value = (float)m; break;
            case short s: value = s; break;
            case byte b: value = b; break;
            default: return false;
        }
        return float.IsFinite(value);
    }

    private static bool TryVector(IDictionary args, string key, out Vector3 value)
    {
        value = default;
        if (!Find(args, key, out var raw)) return false;
        switch (raw)
        {
            case Vector3 v3: value = v3; return true;
            case Vector2 v2: value = new Vector3(v2, 0); return true;
            default: return false;
        }
    }

    private static bool Bool(IDictionary args, string key) => Find(args, key, out var raw) && raw is true;

    private static string Describe(object? v) => v switch
    {
        null => "(none)",
        string s => $"\"{s}\"",
        _ => $"{v} ({v.GetType().Name})",
    };

    // ---------------------------------------------------------------- methods called by name

    private static Action<float>? FindFloatMethod(GameObject target, string name)
    {
        foreach (var c in target.GetComponents<Component>())
        {
            var m = FindOn(c.GetType(), name, typeof(float)) ?? FindOn(c.GetType(), name, typeof(double));
            if (m is null) continue;
            var comp = c;
            if (m.GetParameters()[0].ParameterType == typeof(double))
                return v => { if (comp.IsAlive()) m.Invoke(comp, new object[] { (double)v }); };
            var call = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), comp, m);
            return v => { if (comp.IsAlive()) call(v); };
        }
        return null;
    }

    private static Action? FindMethod(GameObject target, string name)
    {
        foreach (var c in target.GetComponents<Component>())
        {
            var m = FindOn(c.GetType(), name, null);
            if (m is null) continue;
            var comp = c;
            var call = (Action)Delegate.CreateDelegate(typeof(Action), comp, m);
            return () => { if (comp.IsAlive()) call(); };
        }
        return null;
    }

    private static MethodInfo? FindOn(Type type, string name, Type? parameter)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter) return m;
            }
        }
        return null;
    }
}
