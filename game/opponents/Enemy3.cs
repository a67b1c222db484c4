using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public class Enemy3 : Component
{
}
