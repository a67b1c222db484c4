using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The spectators around the ring, placed on what the stage templates build: bumpable ones (<see cref="Mob2"/>) on the
/// ring-side step just outside the ropes, where a boxer pushed to the edge of the stage comes within reach; the others
/// (<see cref="Mob1"/>, with a few more bumpable ones among them) on the arena floor and on the tiers of the stands.
/// Nobody stands at ring-side or on the near floor on the camera's side (-z), between the fight camera and the boxers.
/// </summary>
public static class Crowd
{
    /// <summary>Height of the arena floor around the ring.</summary>
    public const float FloorY = Templates.ArenaFloor;

    /// <summary>Height of the ring-side step the bumpable spectators stand on.</summary>
    public const float StepY = Templates.StepTop;

    /// <summary>Distance of the ring-side spectators from the ring's centre line, just outside the ropes.</summary>
    public const float RingsideOffset = 2.5f;

    /// <summary>Spectator looks the spectator model knows; indices beyond are wrapped.</summary>
    public const int Variants = 8;

    private const int Tiers = Templates.StandTiers;
    private const float SeatGap = 0.75f;

    private enum Spot { Ringside, Floor, Stand }

    private readonly record struct Seat(Vector3 Position, Spot Spot, bool Bumpable);

    /// <summary>Builds <paramref name="count"/> spectators into the scene being built or run, under one "Crowd" object.</summary>
    public static GameObject Build(int count)
    {
        var crowd = new GameObject("Crowd");
        var seats = Seats(Math.Max(0, count));
        for (int i = 0; i < seats.Count; i++) Spectator(crowd, i, seats[i]);
        return crowd;
    }

    /// <summary>
    /// The places of <paramref name="count"/> spectators in the order they are filled: ring-side first, then the floor
    /// and the stands by turns (so every crowd has people on both), then standing rows behind the stands.
    /// </summary>
    private static List<Seat> Seats(int count)
    {
        var seats = new List<Seat>(count);
        foreach (var p in RingsidePlaces())
        {
            if (seats.Count == count) return seats;
            seats.Add(new Seat(p, Spot.Ringside, true));
        }
        using var floor = FloorPlaces().GetEnumerator();
        using var stand = StandPlaces().GetEnumerator();
        bool floorLeft = true, standLeft = true;
        int n = 0;
        while (seats.Count < count && (floorLeft || standLeft))
        {
            n++;
            // Every third one on the floor and every fifth on the stands can be bumped too, though boxers never get there.
            if (n % 2 == 1 && floorLeft && (floorLeft = floor.MoveNext())) seats.Add(new Seat(floor.Current, Spot.Floor, n % 6 == 5));
            else if (standLeft && (standLeft = stand.MoveNext())) seats.Add(new Seat(stand.Current, Spot.Stand, n % 10 == 4));
        }
        using var back = BackPlaces().GetEnumerator();
        while (seats.Count < count && back.MoveNext()) seats.Add(new Seat(back.Current, Spot.Floor, false));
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
        // Between the step and the stands, on the three sides away from the camera, and two knots in the far corners behind it.
        for (int i = 0; i < 6; i++)
        {
            float a = -2.6f + 1.05f * i;
            float d = (Templates.StepOuter + Templates.StandTierInner(0)) / 2 - 0.15f + 0.3f * (i % 2);
            yield return new Vector3(d, FloorY, a);
            yield return new Vector3(-d, FloorY, a + 0.3f);
            yield return new Vector3(a + 0.3f, FloorY, d);
        }
        yield return new Vector3(3.7f, FloorY, -3.8f);
        yield return new Vector3(-3.8f, FloorY, -3.7f);
        yield return new Vector3(3.9f, FloorY, -3.3f);
        yield return new Vector3(-3.4f, FloorY, -3.9f);
    }

    private static IEnumerable<Vector3> StandPlaces()
    {
        // Front tier first; on each tier the far side, then the two flanks, then the side behind the camera.
        for (int t = 0; t < Tiers; t++)
        {
            float inner = Templates.StandTierInner(t), depth = Templates.StandTierInner(t + 1) - inner;
            float d = inner + depth / 2;
            float y = Templates.StandTierTop(t);
            float half = inner;
            float stagger = t % 2 == 0 ? 0f : SeatGap / 2;
            foreach (var side in new[] { 0, 1, 2, 3 })
                for (float a = -half + SeatGap / 2 + stagger; a < half - SeatGap / 4; a += SeatGap)
                    yield return side switch
                    {
                        0 => new Vector3(a, y, d),
                        1 => new Vector3(d, y, -a),
                        2 => new Vector3(-d, y, a),
                        _ => new Vector3(-a, y, -d),
                    };
        }
    }

    private static IEnumerable<Vector3> BackPlaces()
    {
        // Big crowds stand in rows on the floor behind the stands, as far out as they need.
        for (int row = 0; ; row++)
        {
            float d = Templates.StandTierInner(Tiers) + 0.5f + 0.8f * row;
            for (float a = -d + 0.4f; a < d - 0.2f; a += SeatGap)
            {
                yield return new Vector3(a, FloorY, d);
                yield return new Vector3(d, FloorY, -a);
                yield return new Vector3(-d, FloorY, a);
                yield return new Vector3(-a, FloorY, -d);
            }
        }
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
        else root.Part("Enemy").AddComponent<Mob1>();
    }
}
