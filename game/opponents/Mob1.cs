using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public class Mob1 : Component
{
}
