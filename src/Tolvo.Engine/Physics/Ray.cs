/*
 * Holds an origin and a direction as given, without normalising the direction.
 */
using System.Numerics;

namespace Tolvo.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction);
