using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;

namespace Roomrise.Game.Library;

/// <summary>
/// A static toolbox: numbers and time, text and lists (always split and joined at ",", nothing trimmed),
/// randomness, 64-bit values in the settings store, XML documents, scene objects and packaged resources, the
/// device and the network. Preconditions (non-empty lists, indices in range, present texts) are the caller's.
/// </summary>
public static class Utility
{
    /// <summary>A marker for a vector that is not valid: every component the lowest finite float.</summary>
    public static readonly Vector3 InValidVector = new(float.MinValue, float.MinValue, float.MinValue);
    public static readonly Vector3 OffScreenPosition = new(-9999, -9999, -9999);
    public static float Zero => 0.000001f;

    // ------------------------------------------------------------------ numbers, vectors and time

    /// <summary>True when |value| &lt; 0.00001, which is ten times <see cref="Zero"/>.</summary>
    public static bool IsZero(float value) => MathF.Abs(value) < 0.00001f;

    public static Vector3 Vec2To3(Vector2 v) => new(v.X, v.Y, 0);

    public static Vector2 Vec3To2(Vector2 v) => new(v.X, v.Y);

    /// <summary>A 3D vector narrowed to its x and y.</summary>
    public static Vector2 Vec3To2(Vector3 v) => Vec3To2(new Vector2(v.X, v.Y));

    /// <summary>"0" before numbers below 10 (negative ones too: -3 gives "0-3").</summary>
    public static string FormatNumber(int n) => n < 10 ? string.Format(CultureInfo.InvariantCulture, "0{0}", n) : string.Format(CultureInfo.InvariantCulture, "{0}", n);

    /// <summary>Seconds as "mm : ss": 65 gives "01 : 05", 6000 gives "100 : 00".</summary>
    public static string FormatTime(int time)
    {
        int minutes = time / 60, seconds = time % 60;
        string m = (time < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture);
        string s = (seconds <= 9 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
        return m + " : " + s;
    }

    // ------------------------------------------------------------------ text and lists

    /// <summary>The pieces between commas; empty pieces count ("a,,b" gives three, "" one empty piece).</summary>
    public static List<string> StringToStringList(string s) => s.Split(',').ToList();

    public static string StringListToString(List<string> list) => string.Join(",", list);

    /// <summary>Every piece a decimal integer; "" gives an empty list.</summary>
    public static List<int> StringToIntList(string s)
    {
        if (s.Length == 0) return new List<int>();
        return StringToStringList(s).Select(p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>x and y from the first two pieces, z from the third when there is one.</summary>
    public static Vector3 Vector3FromString(string s)
    {
        var p = StringToStringList(s);
        float F(int i) => float.Parse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        return new Vector3(F(0), F(1), p.Count > 2 ? F(2) : 0);
    }

    public static string ReplaceCharacters(string str, char replaceChar, char[] charsToReplace)
    {
        foreach (var c in charsToReplace) str = str.Replace(c, replaceChar);
        return str;
    }

    /// <summary>What follows the first delimiter; the name itself when it has none.</summary>
    public static string StripDeviceId(string name, char delimiter = '~')
    {
        int i = name.IndexOf(delimiter);
        return i < 0 ? name : name[(i + 1)..];
    }

    /// <summary>The longest item, the last of equally long ones; "" for an empty list.</summary>
    public static string GetLongestStringInList(List<string> list)
    {
        string longest = "";
        int best = -1;
        foreach (var s in list)
        {
            if (s.Length < best) continue;
            best = s.Length;
            longest = s;
        }
        return longest;
    }

    public static List<bool> ByteToBoolList(IEnumerable<byte> bytes) => bytes.Select(b => b == 1).ToList();

    public static List<int> BoolToIntList(IEnumerable<bool> bools) => bools.Select(b => b ? 1 : 0).ToList();

    public static string ListToString<T>(List<T> list) => list.Count == 0 ? "" : string.Join(",", list);

    /// <summary>One developer-log line: the title and a space (when there is a title), the items joined with ",", "\n".</summary>
    public static void PrintList<T>(List<T> list, string titleStr = "", bool isErrorLog = false)
    {
        var line = (titleStr.Length > 0 ? titleStr + " " : "") + string.Join(",", list) + "\n";
        if (isErrorLog) Log.Error(line);
        else Log.Info(line);
    }

    public static List<T> RemoveDuplicates<T>(IEnumerable<T> items) => items.Distinct().ToList();

    /// <summary>Every element of each list occurs in the other; order and repeats do not count.</summary>
    public static bool AreListsSame<T>(List<T> a, List<T> b) => a.All(b.Contains) && b.All(a.Contains);

    public static void SwapListItems<T>(List<T> list, int index0, int index1) => (list[index0], list[index1]) = (list[index1], list[index0]);

    // ------------------------------------------------------------------ randomness

    /// <summary>An element at a uniform index, from the engine's shared random source.</summary>
    public static T GetARandomElement<T>(List<T> list) => list[GameRandom.Range(0, list.Count)];

    /// <summary>The first <paramref name="nItems"/> of the list sorted by a fresh random GUID each; the list is left as it was.</summary>
    public static List<T> GetRandomElements<T>(List<T> list, int nItems)
    {
        var keyed = list.Select(x => (key: GameRandom.NewGuid(), item: x)).ToList();
        return keyed.OrderBy(k => k.key).Take(Math.Max(0, nItems)).Select(k => k.item).ToList();
    }

    /// <summary>Fisher–Yates from the end, with a new generator seeded from the clock for each call.</summary>
    public static void ShuffleList<T>(List<T> list) => ShuffleList(list, new Random(unchecked((int)DateTime.Now.Ticks)));

    /// <summary>The shuffle with a given generator: k drawn from [0, n), n lowered, elements k and n exchanged, while n &gt; 1.</summary>
    internal static void ShuffleList<T>(List<T> list, Random rng)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Shuffles the elements <paramref name="sIndex"/> to <paramref name="eIndex"/> inclusive; nothing when sIndex &gt; eIndex.</summary>
    public static void ShuffleList<T>(List<T> list, int sIndex, int eIndex)
    {
        if (sIndex > eIndex) return;
        var part = list.GetRange(sIndex, eIndex - sIndex + 1);
        ShuffleList(part);
        for (int j = 0; j < part.Count; j++) list[sIndex + j] = part[j];
    }

    /// <summary>
    /// An index drawn with chances in proportion to the weights. When none qualifies (all 0, a negative total)
    /// the developer log says so and a uniform index is returned.
    /// </summary>
    public static int WeightedRandomValueIndex(int[] weights)
    {
        int total = 0;
        foreach (var w in weights) total += w;
        int r = GameRandom.Range(0, total);
        int sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (r < sum) return i;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Error : Random value : {0} Total W : {1} : array : {2}", r, total, ListToString(weights.ToList())));
        return GameRandom.Range(0, weights.Length);
    }

    // ------------------------------------------------------------------ long values in the settings store

    /// <summary>[low, high]: the lower and upper 32 bits, each read as a signed int.</summary>
    public static int[] Long2DoubleInt(long value) => new[] { unchecked((int)value), unchecked((int)(value >> 32)) };

    /// <summary>i1 the upper 32 bits, i0 the lower 32 bits as its raw pattern.</summary>
    public static long DoubleInt2Long(int i0, int i1) => ((long)i1 << 32) | (uint)i0;

    /// <summary>Stores the low half under prefStr + "long0" and the high half under prefStr + "long1".</summary>
    public static void SaveLongValueToPref(string prefStr, long value)
    {
        var halves = Long2DoubleInt(value);
        PlayerPrefs.SetInt(prefStr + "long0", halves[0]);
        PlayerPrefs.SetInt(prefStr + "long1", halves[1]);
    }

    /// <summary>Each half read with <paramref name="defL"/>'s half as its default, then recombined.</summary>
    public static long LoadLongValueFromPref(string prefStr, long defL)
    {
        var d = Long2DoubleInt(defL);
        int low = PlayerPrefs.GetInt(prefStr + "long0", d[0]);
        int high = PlayerPrefs.GetInt(prefStr + "long1", d[1]);
        return DoubleInt2Long(low, high);
    }

    // ------------------------------------------------------------------ XML

    /// <summary>The document indented with tabs, "\r\n" between lines (new lines in the document become that too); no declaration is added.</summary>
    public static string FormatXmlString(XmlDocument document)
    {
        var settings = new XmlWriterSettings
        {
            Indent = true,
            IndentChars = "\t",
            NewLineChars = "\r\n",
            NewLineHandling = NewLineHandling.Replace,
            // a text buffer is declared "utf-16", which a UTF-8 file of this text would then falsely claim (and
            // readers refuse it): the text holds the document's content without a declaration
            OmitXmlDeclaration = true,
        };
        var sb = new StringBuilder();
        using (var sw = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var writer = XmlWriter.Create(sw, settings))
            document.Save(writer);
        return sb.ToString();
    }

    /// <summary>
    /// Lowercases the whole text, reads it as XML and formats it; with a file name, writes the formatted text to
    /// the file name lowercased plus ".xml", in the folder as given (UTF-8, no byte-order mark), replacing the file. Text that is not XML
    /// is not written anywhere: the developer log says why and any existing file is kept.
    /// </summary>
    public static void CreateXmlDocumentInFolder(string s, bool printToConsole = false, string? fileName = null)
    {
        var doc = new XmlDocument();
        try { doc.LoadXml(s.ToLowerInvariant()); }
        catch (XmlException e)
        {
            Log.Error($"XML document not made: the text is not XML: {e.Message}");
            return;
        }
        var formatted = FormatXmlString(doc);
        if (fileName is null) return;
        // the name is lowercased, the folders it lies in are not: on a case-sensitive file system a lowercased
        // folder would be another folder (or none), and the document would be lost
        var folder = Path.GetDirectoryName(fileName);
        var lowered = Path.GetFileName(fileName).ToLowerInvariant() + ".xml";
        var target = string.IsNullOrEmpty(folder) ? lowered : Path.Combine(folder, lowered);
        WriteReplacing(target, stream => stream.Write(Encoding.UTF8.GetBytes(formatted)));
    }

    /// <summary>
    /// Formats the document (the result is not used) and, with a file name, saves it to exactly that path through a
    /// UTF-8 writer with a byte-order mark, in the XML library's own indented form, replacing the file.
    /// </summary>
    public static void CreateXmlDocumentInFolder(XmlDocument xmlDoc, bool printToConsole = false, string? fileName = null)
    {
        _ = FormatXmlString(xmlDoc);
        if (fileName is null) return;
        WriteReplacing(fileName, stream =>
        {
            using var w = new StreamWriter(stream, new UTF8Encoding(true), leaveOpen: true);
            xmlDoc.Save(w);
        });
    }

    /// <summary>Replaces the file whole (<see cref="AtomicFile"/>), so a failed write never leaves half a file; a failure is logged.</summary>
    private static void WriteReplacing(string path, Action<Stream> write)
    {
        try { AtomicFile.Write(path, write, durable: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"XML file \"{path}\" not written: {e.Message}");
        }
    }

    // ------------------------------------------------------------------ scene objects and resources

    /// <summary>The object's own shown flag, then every descendant's, depth first in child order.</summary>
    public static void SetActiveRecursively(GameObject rootObj, bool active)
    {
        rootObj.SetActive(active);
        var t = rootObj.transform;
        for (int i = 0; i < t.childCount; i++) SetActiveRecursively(t.GetChild(i).gameObject, active);
    }

    /// <summary>The first direct child whose tag is exactly <paramref name="tag"/>, or null.</summary>
    public static Transform? GetChildObjectWithTag(Transform parent, string tag)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.CompareTag(tag)) return c;
        }
        return null;
    }

    /// <summary>Depth first, the parent first: the first object carrying a T goes into <paramref name="objWithComponent"/>.</summary>
    public static bool GetChildObjectWithComponent<T>(Transform parent, ref Transform objWithComponent) where T : class
    {
        if (parent.GetComponent<T>() is not null)
        {
            objWithComponent = parent;
            return true;
        }
        for (int i = 0; i < parent.childCount; i++)
            if (GetChildObjectWithComponent<T>(parent.GetChild(i), ref objWithComponent)) return true;
        return false;
    }

    /// <summary>Destroys the object at the end of the frame while the application plays; otherwise nothing.</summary>
    public static void DestroyObject(GameObject obj)
    {
        if (Application.isPlaying) EngineObject.Destroy(obj);
    }

    /// <summary>Destroys every child of <paramref name="root"/> (at the end of the frame), last child first.</summary>
    public static void DestroyAllChildren(Transform? root)
    {
        if (!root.IsAlive()) return;
        for (int i = root.childCount - 1; i >= 0; i--) EngineObject.Destroy(root.GetChild(i).gameObject);
    }

    /// <summary>
    /// True in a frame in which the pointer went down and a ray from the main camera through it first hits a 3D
    /// collider of <paramref name="obj"/>. Objects with only 2D colliders are never touched.
    /// </summary>
    public static bool ObjectTouched(GameObject obj)
    {
        if (!Input.PointerWentDown) return false;
        var cam = Camera.main;
        if (cam is null) return false;
        var ray = Physics3D.ScreenPointToRay(cam, Input.mousePosition);
        return Physics3D.Raycast(ray, out var hit) && ReferenceEquals(hit.collider.gameObject, obj);
    }

    /// <summary>A new material with the shader of that name and the packaged texture at <paramref name="texturePath"/> as "_MainTex" (none when absent).</summary>
    public static Material CreateMaterial(string shaderStr, string texturePath)
    {
        var shader = Shader.Find(shaderStr);
        if (shader is null) Log.Error($"material: no shader named \"{shaderStr}\"");
        var m = new Material(shader);
        m.SetTexture(Material.MainTextureProperty, Resources.Load<Texture2D>(texturePath));
        return m;
    }

    public static Material? LoadMaterial(string path) => Resources.Load<Material>(path);

    public static Sprite? LoadSprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>Reports 0 × 0 and false for every texture.</summary>
    public static bool GetImageSize(Texture2D? texture, out int width, out int height)
    {
        width = 0;
        height = 0;
        return false;
    }

    // ------------------------------------------------------------------ device and network

    /// <summary>
    /// The device's id as its platform bridge reads it (the Android id on a phone). The desktop has no such
    /// bridge and no id of that kind, so this is "" there: an invented id would look real to code that keys
    /// player data on it and would change whenever it was invented again.
    /// </summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var bridge = Device.DeviceIdBridge;
            return bridge.IsAvailable ? bridge.ReadAndroidId() ?? "" : "";
        }
    }

    /// <summary>
    /// A GET of the engine's connectivity probe address (<see cref="ConnectivityProbe"/>): the action gets false on a
    /// network error (no connection, name not resolved, time-out; also when no address is set, and nothing is sent),
    /// true otherwise, an HTTP error status included.
    /// </summary>
    public static IEnumerator CheckInternetAvailability(Action<bool>? action)
    {
        var request = WebGetRequest.Get(ConnectivityProbe.Of(GameEngine.Current).Address);
        try
        {
            request.Send();
            yield return request;
            action?.Invoke(!request.isNetworkError);
        }
        finally { request.Dispose(); }
    }

    /// <summary>Downloads an image into a texture for <paramref name="onCompleteAction"/>; a failure is logged and the action not called.</summary>
    public static IEnumerator DownloadImageFromURL(string url, Action<Texture2D> onCompleteAction)
    {
        var request = WebGetRequest.GetTexture(url);
        try
        {
            request.Send();
            yield return request;
            if (request.isNetworkError || request.isHttpError)
            {
                Log.Error(request.error ?? "image download failed");
                yield break;
            }
            onCompleteAction(request.texture!);
        }
        finally { request.Dispose(); }
    }
}
