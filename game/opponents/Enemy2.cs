using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public class Enemy2 : Component
{
}
