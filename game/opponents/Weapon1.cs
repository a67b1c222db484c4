using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public class Weapon1 : Component
{
}
