namespace Roomrise.Game.Gameplay;

/// <summary>
/// What killed the character, as one stable lowercase name: the run history writes it and the STATS panel and
/// the makers' report count by it, so a name once written is never changed. A hazard is told by what it carries
/// (its script), so a renamed object keeps its kind.
/// </summary>
public static class HazardKind
{
    public const string Spike = "spike";
    public const string Blade = "blade";
    /// <summary>A turret's body itself (touching it kills as its shots do).</summary>
    public const string Turret = "turret";
    public const string MidTurret = "mid turret";
    public const string TurretShot = "turret shot";
    public const string MidTurretShot = "mid turret shot";
    /// <summary>Anything else tagged as deadly (a test's hazard, a kind added later and not yet named here).</summary>
    public const string Other = "other";

    /// <summary>Every name, in the order the STATS panel lists kinds that killed equally often.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Spike, Blade, Turret, MidTurret, TurretShot, MidTurretShot, Other };

    /// <summary>The kind of the deadly object the character touched.</summary>
    public static string Of(GameObject hazard)
    {
        if (hazard.GetComponent<BulletScript>() is { } shot) return shot.FromMidTurret ? MidTurretShot : TurretShot;
        // only the mid turret fires against its own right axis
        if (hazard.GetComponent<LeftBulletScript>() is not null) return MidTurretShot;
        if (hazard.GetComponent<TurretScript>() is not null) return Turret;
        if (hazard.GetComponent<MidTurretScript>() is not null) return MidTurret;
        if (hazard.GetComponent<SpikeScript>() is not null || hazard.name == "Spike") return Spike;
        // a blade's deadly part is its spinning picture, a child of the object that moves it
        for (var t = hazard.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<MovingEnemyScript>() is not null) return Blade;
        return Other;
    }
}
