using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>A spectator that repeats one cheering action and watches the player.</summary>
public class Mob1 : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    public Animator am = null!;
    public float wait;
    public int rnd;

    public override void OnCreate()
    {
        am = GameObject.Need<Animator>();
        rnd = Rand.Range(0, 5);
        SetAction(rnd);
    }

    public override void Tick()
    {
        wait -= Time.DeltaTime;
        if (wait < 0) SetAction(rnd);
        Transform.LookAt(Global.Player.body.Transform.Position + new Vector3(0, 0.3f, 0));
    }

    /// <summary>Fires the action's trigger and waits one period before firing it again.</summary>
    internal void SetAction(int no) => wait = CrowdActions.Fire(am, no, wait);
}
