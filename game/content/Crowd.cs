using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The spectators around the ring and what they stand on. Bumpable ones (<see cref="Mob2"/>) stand at ring-side on a
/// step just outside the ropes, where a boxer pushed to the edge of the stage comes within reach; the others
/// (<see cref="Mob1"/>, with a few more bumpable ones among them) stand on the arena floor and on tiered stands.
/// The camera side of the ring (-z) stays clear near the ring so nobody stands between the fight camera and the boxers.
/// </summary>
public static class Crowd
{
    /// <summary>Height of the arena floor around the ring.</summary>
    public const float FloorY = -0.9f;

    /// <summary>Height of the ring-side step the bumpable spectators stand on.</summary>
    public const float StepY = -0.2f;

    /// <summary>Distance of the ring-side spectators from the ring's centre line, just outside the ropes.</summary>
    public const float RingsideOffset = 2.6f;

    /// <summary>Spectator looks the spectator model knows; indices beyond are wrapped.</summary>
    public const int Variants = 8;

    private const float StandFront = 5.2f, RowDepth = 0.9f, RowRise = 0.45f, SeatGap = 0.8f, StandHalfWidth = 5.2f;

    private static readonly Color StepColor = Color.Hex("#3a3f4b");
    private static readonly Color StandColor = Color.Hex("#4b5262");
    private static readonly Color StandEdge = Color.Hex("#5d6679");

    private enum Spot { Ringside, Floor, Stand }

    private readonly record struct Seat(Vector3 Position, Spot Spot, bool Bumpable);

    /// <summary>Builds <paramref name="count"/> spectators (at least the ring-side ones) and their steps and stands into the scene being built or run.</summary>
    public static GameObject Build(int count)
    {
        var crowd = new GameObject("Crowd");
        var seats = Seats(Math.Max(0, count), out int rows);
        BuildRingsideSteps(crowd);
        BuildStands(crowd, rows);
        for (int i = 0; i < seats.Count; i++) Spectator(crowd, i, seats[i]);
        return crowd;
    }

    /// <summary>
    /// The places of <paramref name="count"/> spectators, in the order they are filled: ring-side first, then the floor,
    /// then the stands row by row from the front; <paramref name="rows"/> is the number of stand rows used.
    /// </summary>
    private static List<Seat> Seats(int count, out int rows)
    {
        var seats = new List<Seat>(count);
        rows = 0;
        foreach (var p in RingsidePlaces())
        {
            if (seats.Count == count) return seats;
            seats.Add(new Seat(p, Spot.Ringside, true));
        }
        // Then the floor and the stands by turns, so that every crowd has people on both.
        using var floor = FloorPlaces().GetEnumerator();
        IEnumerator<Vector3> stand = null;
        bool floorLeft = true;
        int n = 0;
        while (seats.Count < count)
        {
            n++;
            if (floorLeft && n % 2 == 1 && (floorLeft = floor.MoveNext()))
            {
                // Every third one on the floor can be bumped too, though boxers never get that far.
                seats.Add(new Seat(floor.Current, Spot.Floor, n % 6 == 5));
                continue;
            }
            if (stand == null || !stand.MoveNext())
            {
                stand = RowPlaces(rows++).GetEnumerator();
                stand.MoveNext();
            }
            seats.Add(new Seat(stand.Current, Spot.Stand, n % 10 == 4));
        }
        return seats;
    }

    private static IEnumerable<Vector3> RingsidePlaces()
    {
        float o = RingsideOffset;
        float[] along = { 0.1f, -1.1f, 1.3f };
        foreach (float a in along)
        {
            yield return new Vector3(o, StepY, a);
            yield return new Vector3(-o, StepY, a - 0.15f);
            yield return new Vector3(a - 0.2f, StepY, o);
        }
    }

    private static IEnumerable<Vector3> FloorPlaces()
    {
        // A loose ring on the floor, on the three sides away from the camera, and two knots in the far corners behind it.
        for (int i = 0; i < 5; i++)
        {
            float a = -2.4f + 1.2f * i;
            yield return new Vector3(3.6f + 0.15f * (i % 2), FloorY, a);
            yield return new Vector3(-3.6f - 0.15f * (i % 2), FloorY, a + 0.3f);
            yield return new Vector3(a + 0.3f, FloorY, 3.6f + 0.15f * (i % 2));
        }
        yield return new Vector3(4.2f, FloorY, -4.3f);
        yield return new Vector3(-4.4f, FloorY, -4.1f);
        yield return new Vector3(4.8f, FloorY, -3.7f);
        yield return new Vector3(-4.9f, FloorY, -3.6f);
    }

    private static IEnumerable<Vector3> RowPlaces(int row)
    {
        float d = StandFront + RowDepth * (row + 0.5f);
        float y = FloorY + RowRise * (row + 1);
        float stagger = row % 2 == 0 ? 0f : SeatGap / 2;
        int perSide = (int)((2 * StandHalfWidth - SeatGap) / SeatGap);
        for (int s = 0; s < perSide; s++)
        {
            float a = -StandHalfWidth + SeatGap / 2 + stagger + s * SeatGap;
            if (a > StandHalfWidth - SeatGap / 4) continue;
            yield return new Vector3(a, y, d);
            yield return new Vector3(d, y, -a);
            yield return new Vector3(-d, y, a);
        }
    }

    private static void BuildRingsideSteps(GameObject crowd)
    {
        float depth = 0.7f, inner = 2.45f, height = StepY - FloorY, mid = (StepY + FloorY) / 2;
        float c = inner + depth / 2;
        Block(crowd, "RingsideStepE", new Vector3(c, mid, 0), new Vector3(depth, height, 5f), StepColor);
        Block(crowd, "RingsideStepW", new Vector3(-c, mid, 0), new Vector3(depth, height, 5f), StepColor);
        Block(crowd, "RingsideStepN", new Vector3(0, mid, c), new Vector3(2 * (inner + depth), height, depth), StepColor);
    }

    private static void BuildStands(GameObject crowd, int rows)
    {
        for (int r = 0; r < rows; r++)
        {
            float d = StandFront + RowDepth * (r + 0.5f);
            float top = FloorY + RowRise * (r + 1);
            float h = top - FloorY;
            var colour = r % 2 == 0 ? StandColor : StandEdge;
            float w = 2 * (d + RowDepth / 2);
            Block(crowd, "StandN" + r, new Vector3(0, FloorY + h / 2, d), new Vector3(w, h, RowDepth), colour);
            Block(crowd, "StandE" + r, new Vector3(d, FloorY + h / 2, 0), new Vector3(RowDepth, h, w), colour);
            Block(crowd, "StandW" + r, new Vector3(-d, FloorY + h / 2, 0), new Vector3(RowDepth, h, w), colour);
        }
    }

    private static void Block(GameObject parent, string name, Vector3 centre, Vector3 size, Color colour)
    {
        var block = parent.CreateChild(name);
        block.Transform.LocalPosition = centre;
        var mr = block.AddComponent<MeshRenderer>();
        mr.Shape = Shape.Box;
        mr.Size = size;
        mr.Color = colour;
    }

    private static void Spectator(GameObject crowd, int index, Seat seat)
    {
        var root = crowd.CreateChild((seat.Bumpable ? "Bumpable" : "Spectator") + index);
        root.Transform.LocalPosition = seat.Position;
        root.Transform.LookAt(new Vector3(0, seat.Position.Y, 0));
        // Spread the looks so that neighbours differ.
        Boxers.SpectatorModel(root, index * 3 % Variants);
        if (seat.Bumpable)
        {
            var dummy = root.CreateChild("dummy");
            var mob = root.AddComponent<Mob2>();
            mob.dummy = dummy;
        }
        else root.Find("Enemy").AddComponent<Mob1>();
    }
}
