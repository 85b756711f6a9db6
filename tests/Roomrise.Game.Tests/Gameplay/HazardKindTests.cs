/*
 * Builds real room templates in a level and checks the kind HazardKind.Of gives the objects tagged
 * as obstacles. One test stacks the templates of both lists and expects exactly four kinds, none
 * of them Other. The other picks a template with a single turret type, lets it fire, and compares
 * the turret bodies and their shots separately. Both instantiate inside the Load callback, run the
 * level, then search by tag.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay;

/// <summary>What the run history names as the end of a run, on the hazards of the real room templates.</summary>
public sealed class HazardKindTests : IDisposable
{
    private readonly Level level = new();

    public void Dispose() => level.Dispose();

    private static IEnumerable<RoomData> AllRooms => RoomLibrary.RightRooms.Concat(RoomLibrary.LeftRooms);

    private static bool Holds(RoomData room, char c)
    {
        for (int r = 0; r < RoomData.Rows; r++)
            for (int col = 0; col < RoomData.Columns; col++)
                if (room.At(r, col) == c) return true;
        return false;
    }

    [Fact]
    public void Every_deadly_piece_of_every_room_template_has_a_known_kind()
    {
        var seen = new HashSet<string>();
        level.Load(() =>
        {
            // Each room is raised by one room height, so the templates stack without overlapping.
            float y = 0;
            foreach (var room in AllRooms)
            {
                EngineObject.Instantiate(RoomBuilder.Build(room), new Vector3(0f, y, 0f), 0f);
                y += RoomBuilder.Height;
            }
        });
        level.Run();
        var hazards = GameObject.FindGameObjectsWithTag(Tags.Obstacle);
        Assert.NotEmpty(hazards);
        foreach (var h in hazards)
        {
            var kind = HazardKind.Of(h);
            Assert.True(kind != HazardKind.Other, $"{h.name} has no kind");
            seen.Add(kind);
        }
        // The set drops repeats and both sides are sorted, so this fails if one of the four kinds
        // is missing or a fifth appears.
        Assert.Equal(new[] { HazardKind.Spike, HazardKind.Blade, HazardKind.Turret, HazardKind.MidTurret }.Order(), seen.Order());
    }

    [Theory]
    [InlineData(RoomLegend.MidTurret, HazardKind.MidTurret, HazardKind.MidTurretShot)]
    [InlineData(RoomLegend.TurretRight, HazardKind.Turret, HazardKind.TurretShot)]
    [InlineData(RoomLegend.TurretLeft, HazardKind.Turret, HazardKind.TurretShot)]
    public void A_turret_s_shots_are_told_from_a_mid_turret_s(char turret, string body, string shot)
    {
        char[] turrets = { RoomLegend.MidTurret, RoomLegend.TurretRight, RoomLegend.TurretLeft };
        // The tag search below covers the whole level, so the room must hold this turret type and
        // neither of the other two, or their bodies and shots would mix in.
        var room = AllRooms.First(r => Holds(r, turret) && turrets.Where(t => t != turret).All(t => !Holds(r, t)));
        level.Load(() =>
        {
            HazardRange.Focus = new GameObject("Focus").transform; // the shots are made in sight of it
            EngineObject.Instantiate(RoomBuilder.Build(room), Vector3.Zero, 0f);
        });
        level.RunSeconds(7);

        var kinds = GameObject.FindGameObjectsWithTag(Tags.Obstacle)
            .Where(h => h.GetComponent<TurretScript>() is not null || h.GetComponent<MidTurretScript>() is not null
                || h.GetComponent<BulletScript>() is not null || h.GetComponent<LeftBulletScript>() is not null)
            .Select(h => (shot: h.GetComponent<TurretScript>() is null && h.GetComponent<MidTurretScript>() is null, kind: HazardKind.Of(h)))
            .ToList();
        // Without a shot in the list, the check below could pass on turret bodies alone.
        Assert.Contains(kinds, k => k.shot);
        Assert.All(kinds, k => Assert.Equal(k.shot ? shot : body, k.kind));
    }
}
