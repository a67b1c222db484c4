using System.Numerics;
using System.Reflection.Emit;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Scope of the four process-wide records that the components share. The records outlive scene reloads; only the fields
/// that the scene start resets change at a new bout.
/// </summary>
public class Global : Component
{
    /// <summary>
    /// Gives the four records their process-start values again, for tests; the game never calls it. The runtime will not
    /// run a type initializer twice through reflection (<c>TypeInitializer.Invoke</c> does nothing once it has run), so
    /// each record's initializer is called through a small generated method instead.
    /// </summary>
    public static void ResetRecords()
    {
        Rerun(typeof(GameStatus));
        Rerun(typeof(Player));
        Rerun(typeof(Enemy));
        Rerun(typeof(Stage));
    }

    private static void Rerun(Type record)
    {
        // Fields without an initializer (the body references) start empty.
        foreach (var f in record.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
            if (!f.IsLiteral && !f.IsInitOnly) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        var init = record.TypeInitializer!;
        var method = new DynamicMethod("Reset" + record.Name, null, Type.EmptyTypes, typeof(Global).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Call, init);
        il.Emit(OpCodes.Ret);
        method.Invoke(null, null);
    }

    /// <summary>Match step, level, screen size and the ad flags.</summary>
    public static class GameStatus
    {
        public static bool isShowAd = true;
        public static bool isFirstAd = true;
        public static int frame = 0;
        public static bool isTest = false;
        public static int level = 1;
        public static int maxLevel = 2;
        /// <summary>Screen size taken once, when the record is first used.</summary>
        public static int ww = Screen.Width;
        public static int hh = Screen.Height;
        public static float circleSize = 0;
        public static int step = -1;
        public static int result = 0;
        public static bool isRestart = false;

        // An explicit static constructor makes the initialisation run at the first use and not earlier: without one the
        // runtime may run it at any time before, possibly before the host has fixed the screen size that ww and hh read.
        static GameStatus() { }
    }

    /// <summary>The player's boxer.</summary>
    public static class Player
    {
        public static GameObject body;
        public static GameObject head;
        public static int id = 0;
        public static int[] ids = { 0, 1, 2 };
        public static bool isDead = false;
        public static bool isDamage = false;
        public static bool isCtrl = false;
        public static int attackStatus = 0;
        public static float attackTime = 0;
        public static bool isAttack = false;
        public static bool isKnockBack = false;
        public static float knockBackPower = 0;
        public static Vector3 knockBackPoint = Vector3.Zero;
        public static int cumulative = 0;
        public static int moveTarget = 999;
        public static float dist = 0;
        public static int leftAP = 10;
        public static int rightAP = 14;
        public static float delayTime = -1;
        public static string blockHand = "";
        public static string motion = "";
        public static float effectWait = 0;
        public static int hp = 100;
    }

    /// <summary>The current opponent and the per-level opponent table.</summary>
    public static class Enemy
    {
        public static GameObject body;
        public static int actionStep = 0;
        public static int[] actions = { 2, 6, 3, 5, 4 };
        /// <summary>Per level: health, attack power, knock-back base, fighting distance.</summary>
        public static float[][] parameter =
        {
            new[] { 100f, 15f, 4.5f, 1.1f },
            new[] { 80f, 12f, 5.2f, 1.05f },
            new[] { 100f, 15f, 4.5f, 1.1f },
        };
        public static bool isDamage = false;
        public static int cumulative = 0;
        public static bool isDead = false;
        public static bool isAttack = false;
        public static float delayTime = -1;
        public static bool isKnockBack = false;
        public static float knockBackPower = 0;
        public static float knockBackPowerBase = 0;
        public static Vector3 knockBackPoint = Vector3.Zero;
        public static string motion = "";
        public static float effectWait = 0;
        public static int hp = 100;
        public static int ap = 5;
        public static float dist = 1.1f;
        public static bool isWinMotion = false;
    }

    /// <summary>Bounds, lights and start positions of the current stage.</summary>
    public static class Stage
    {
        public static float top = 1;
        public static float bottom = -1;
        public static float right = 1;
        public static float left = -1;
        public static bool refLight1 = true;
        public static bool refLight2 = false;
        public static float lightInt = 1;
        public static Vector3 playerPos = Vector3.Zero;
        public static Vector3 enemyPos = Vector3.Zero;
    }
}
