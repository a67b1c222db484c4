using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public class Mob2 : Component
{
}
