using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// Takes a static body out of the physics library's list of bodies and puts it back, leaving its fixtures in
/// the broad phase. The library walks that list several times a step (island flags, seeds, forces, continuous
/// collision) and a static body needs none of it; the list is only reachable through its internal field, so
/// this is the one place that knows it (a test fails at once if a new version of the library moves it).
/// </summary>
internal static class BodyParking
{
    private static readonly FieldInfo? listField =
        typeof(BodyCollection).GetField("_list", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? stampField =
        typeof(BodyCollection).GetField("_generationStamp", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>Whether this version of the library lets bodies be parked; when not, nothing is parked.</summary>
    public static bool Available =>
        listField is not null && stampField is not null && listField.FieldType == typeof(List<Body>) && stampField.FieldType == typeof(int);

    private static List<Body>? ListOf(World world) => Available ? (List<Body>?)listField!.GetValue(world.BodyList) : null;

    public static void Park(World world, Body body)
    {
        if (body.BodyType != BodyType.Static || ListOf(world) is not { } list) return;
        if (list.Remove(body)) Bump(world);
    }

    /// <summary>Back in the list at the place its <paramref name="sequence"/> gives among the others (the list keeps the order bodies were made).</summary>
    public static void Unpark(World world, Body body, Func<Body, long> sequenceOf, long sequence)
    {
        if (ListOf(world) is not { } list || list.Contains(body)) return;
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (sequenceOf(list[mid]) < sequence) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, body);
        Bump(world);
    }

    private static void Bump(World world) => stampField!.SetValue(world.BodyList, (int)stampField.GetValue(world.BodyList)! + 1);
}
