using System.Numerics;

namespace Roomrise.Game.Gameplay.Tower;

/// <summary>
/// Builds the tower while the run goes on: batches of 11 rooms, one room on top of the other, right-door
/// rooms at heights that are multiples of 6 and left-door rooms between them. The choice of templates
/// widens as the tower grows, and from the 21st room on the gentle first eleven are left out.
/// </summary>
public sealed class SpawnerScript : Behaviour
{
    public const int BatchSize = 11;
    public const float RoomHeight = 3f;

    public List<Template> RDRoomPrefab = new();
    public List<Template> LDRoomPrefab = new();
    /// <summary>Seconds added to the countdown per room: 0 in the spawner's first 2 s, then 3.</summary>
    public float SpawningTime;
    public float yIncrement;
    public int RDroomRandomiser;
    public int LDroomRandomiser;
    public float SpawnTime;
    public Vector3 SpawnPosition;
    public int RoomCounter;
    public int totalRooms;

    protected override void Start()
    {
        SpawningTime = 0f;
        Invoke(nameof(SpawningTimeIncrease), 2f);
    }

    public void SpawningTimeIncrease() => SpawningTime = 3f;

    protected override void Update()
    {
        SpawnPosition = new Vector3(0f, yIncrement, 0f);
        if (SpawnTime <= 0f && RoomCounter <= BatchSize - 1)
        {
            // both are drawn for every room, though only one is used: the random sequence depends on it
            (int lo, int hiR, int hiL) = Band(totalRooms);
            RDroomRandomiser = GameRandom.Range(lo, hiR + 1);
            LDroomRandomiser = GameRandom.Range(lo, hiL + 1);
            var template = yIncrement % 6f == 0f ? RDRoomPrefab[RDroomRandomiser] : LDRoomPrefab[LDroomRandomiser];
            Instantiate(template, SpawnPosition, transform.rotation, null);
            SpawnTime += SpawningTime;
            RoomCounter++;
            totalRooms++;
            yIncrement += RoomHeight;
        }
        else
        {
            SpawnTime -= Time.deltaTime;
        }
        int score = GameManager.Instance.IsAlive() ? GameManager.Instance.Score : 0;
        if (RoomCounter >= BatchSize && score % 5 == 0 && score >= 1) RoomCounter = 0;
    }

    /// <summary>The inclusive template range for a room, by how many rooms came before it.</summary>
    private (int lo, int hiR, int hiL) Band(int before)
    {
        if (before <= 6) return (0, 10, 10);
        if (before <= 19) return (0, 46, 46);
        return (11, RDRoomPrefab.Count - 1, LDRoomPrefab.Count - 1);
    }
}
