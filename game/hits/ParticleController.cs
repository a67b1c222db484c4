using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The effect spawner: copies effect and weapon templates into the scene on request. Nothing is pooled.</summary>
public class ParticleController : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public GameObject hitEffect1 = null!;
    public GameObject hitEffect2 = null!;
    public GameObject confetti = null!;
    public GameObject hitSmoke1 = null!;
    public GameObject blood = null!;
    public GameObject[] weapons = null!;
    /// <summary>The streak of a blow that found nothing; null leaves misses unmarked.</summary>
    public GameObject? whoosh;

    /// <summary>A spark (first kind) at a world point.</summary>
    public void CreateHitEffect1(Vector3 v) => Place(hitEffect1, v);

    /// <summary>The spark of a clean hit at a world point.</summary>
    public void CreateHitEffect2(Vector3 v) => Place(hitEffect2, v);

    /// <summary>A confetti burst at a world point; the caller may turn the returned copy.</summary>
    public GameObject CreateConfetti(Vector3 v) => Place(confetti, v);

    /// <summary>The smoke puff of a blocked blow or throw at a world point.</summary>
    public void CreateHitSmoke1(Vector3 v) => Place(hitSmoke1, v);

    /// <summary>
    /// The streaks of a missed blow, one per lane (world points, oldest first): every particle system of the copy lays
    /// its particles along every lane, about a hundredth of a unit apart. Returns the copy (null without a template).
    /// </summary>
    public GameObject? CreateWhoosh(IReadOnlyList<IReadOnlyList<Vector3>> lanes)
    {
        if (whoosh == null || lanes.Count == 0 || lanes[0].Count < 2) return null;
        var copy = Place(whoosh, lanes[0][^1]);
        foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>())
            foreach (var lane in lanes) ps.Along(lane, WhooshStep);
        return copy;
    }

    /// <summary>Spacing of the streak's particles along the path, in world units.</summary>
    public const float WhooshStep = 0.012f;

    /// <summary>A blood effect where its template stands; the caller attaches it to the mouth.</summary>
    public GameObject CreateBlood() => GameObject.Instantiate(blood);

    /// <summary>A copy of throwable object number no, where its template stands.</summary>
    public GameObject CreateWeapon(int no) => GameObject.Instantiate(weapons[no]);

    private static GameObject Place(GameObject template, Vector3 v)
    {
        var copy = GameObject.Instantiate(template);
        copy.Transform.SetPositionAndRotation(v, Quaternion.Identity);
        return copy;
    }
}
