using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The effect spawner: copies effect and weapon templates into the scene on request.</summary>
public class ParticleController : Component
{
    public GameObject hitEffect1;
    public GameObject hitEffect2;
    public GameObject confetti;
    public GameObject hitSmoke1;
    public GameObject blood;
    public GameObject[] weapons;

    public void CreateHitEffect1(Vector3 v) { }
    public void CreateHitEffect2(Vector3 v) { }
    public GameObject CreateConfetti(Vector3 v) => null;
    public void CreateHitSmoke1(Vector3 v) { }
    public GameObject CreateBlood() => null;
    public GameObject CreateWeapon(int no) => GameObject.Instantiate(weapons[no]);
}
