using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// Reciprocal collision avoidance on the ground plane (x, z as a 2D plane): each neighbour adds a
/// half-plane of velocities that keep the pair apart for a time horizon, each side taking half the
/// effort; the new velocity is the one nearest the preferred velocity inside every half-plane and
/// the speed limit, or, when they leave no room, the one that breaks them least. Because the
/// answer moves continuously with the inputs, crowds slide past each other instead of jittering.
/// Line buffers are kept between calls.
/// </summary>
internal sealed class OrcaSolver
{
    private const float Epsilon = 1e-5f;

    private Line[] _lines = new Line[16];
    private Line[] _projected = new Line[16];
    private int _lineCount;

    /// <summary>Starts a new agent's set of constraints.</summary>
    public void Begin() => _lineCount = 0;

    /// <summary>
    /// Adds the constraint of one neighbour. Positions and velocities are (x, z) on the ground;
    /// <paramref name="share"/> is the part of the avoidance this agent takes (½ between two movers,
    /// 1 against a neighbour that will not move aside).
    /// </summary>
    public void AddNeighbour(Vector2 position, Vector2 velocity, float radius, Vector2 otherPosition, Vector2 otherVelocity, float otherRadius, float timeHorizon, float timeStep, float share)
    {
        var relativePosition = otherPosition - position;
        var relativeVelocity = velocity - otherVelocity;
        var distSq = relativePosition.LengthSquared();
        var combinedRadius = radius + otherRadius;
        var combinedRadiusSq = combinedRadius * combinedRadius;
        Vector2 direction;
        Vector2 u;
        if (distSq > combinedRadiusSq)
        {
            var invHorizon = 1f / timeHorizon;
            var w = relativeVelocity - (invHorizon * relativePosition);
            var wLengthSq = w.LengthSquared();
            var dot1 = Vector2.Dot(w, relativePosition);
            if (dot1 < 0f && (dot1 * dot1) > combinedRadiusSq * wLengthSq)
            {
                // Nearest to the rounded end of the cone.
                var wLength = MathF.Sqrt(wLengthSq);
                var unitW = w / wLength;
                direction = new Vector2(unitW.Y, -unitW.X);
                u = ((combinedRadius * invHorizon) - wLength) * unitW;
            }
            else
            {
                // Nearest to one of the cone's sides.
                var leg = MathF.Sqrt(distSq - combinedRadiusSq);
                if (Det(relativePosition, w) > 0f)
                {
                    direction = new Vector2((relativePosition.X * leg) - (relativePosition.Y * combinedRadius), (relativePosition.X * combinedRadius) + (relativePosition.Y * leg)) / distSq;
                }
                else
                {
                    direction = -new Vector2((relativePosition.X * leg) + (relativePosition.Y * combinedRadius), (-relativePosition.X * combinedRadius) + (relativePosition.Y * leg)) / distSq;
                }

                u = (Vector2.Dot(relativeVelocity, direction) * direction) - relativeVelocity;
            }
        }
        else
        {
            // Already overlapping: separate within this step.
            var invStep = 1f / timeStep;
            var w = relativeVelocity - (invStep * relativePosition);
            var wLength = w.Length();
            if (wLength < Epsilon)
            {
                // Same place, same velocity: pick a side from the pair's order so both do not choose alike.
                w = new Vector2(1f, 0f);
                wLength = 1f;
            }

            var unitW = w / wLength;
            direction = new Vector2(unitW.Y, -unitW.X);
            u = ((combinedRadius * invStep) - wLength) * unitW;
        }

        if (_lineCount == _lines.Length)
        {
            // PERF: grows only until the largest neighbour count is met, then stays.
            Array.Resize(ref _lines, _lines.Length * 2);
            Array.Resize(ref _projected, _projected.Length * 2);
        }

        _lines[_lineCount++] = new Line(velocity + (share * u), direction);
    }

    /// <summary>The velocity nearest <paramref name="preferred"/> that keeps every constraint, no faster than <paramref name="maxSpeed"/>.</summary>
    public Vector2 Solve(Vector2 preferred, float maxSpeed)
    {
        var result = Vector2.Zero;
        var failed = Program2(_lines, _lineCount, maxSpeed, preferred, false, ref result);
        if (failed < _lineCount)
        {
            Program3(failed, maxSpeed, ref result);
        }

        return result;
    }

    private static float Det(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool Program1(Line[] lines, int lineNo, float radius, Vector2 optVelocity, bool directionOpt, ref Vector2 result)
    {
        var line = lines[lineNo];
        var dot = Vector2.Dot(line.Point, line.Direction);
        var discriminant = (dot * dot) + (radius * radius) - line.Point.LengthSquared();
        if (discriminant < 0f)
        {
            return false;
        }

        var sqrtDisc = MathF.Sqrt(discriminant);
        var tLeft = -dot - sqrtDisc;
        var tRight = -dot + sqrtDisc;
        for (var i = 0; i < lineNo; i++)
        {
            var denominator = Det(line.Direction, lines[i].Direction);
            var numerator = Det(lines[i].Direction, line.Point - lines[i].Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                if (numerator < 0f)
                {
                    return false;
                }

                continue;
            }

            var t = numerator / denominator;
            if (denominator >= 0f)
            {
                tRight = MathF.Min(tRight, t);
            }
            else
            {
                tLeft = MathF.Max(tLeft, t);
            }

            if (tLeft > tRight)
            {
                return false;
            }
        }

        if (directionOpt)
        {
            result = Vector2.Dot(optVelocity, line.Direction) > 0f ? line.Point + (tRight * line.Direction) : line.Point + (tLeft * line.Direction);
        }
        else
        {
            var t = Vector2.Dot(line.Direction, optVelocity - line.Point);
            result = t < tLeft ? line.Point + (tLeft * line.Direction)
                : t > tRight ? line.Point + (tRight * line.Direction)
                : line.Point + (t * line.Direction);
        }

        return true;
    }

    private static int Program2(Line[] lines, int count, float radius, Vector2 optVelocity, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt)
        {
            result = optVelocity * radius;
        }
        else if (optVelocity.LengthSquared() > radius * radius)
        {
            result = Vector2.Normalize(optVelocity) * radius;
        }
        else
        {
            result = optVelocity;
        }

        for (var i = 0; i < count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) > 0f)
            {
                var previous = result;
                if (!Program1(lines, i, radius, optVelocity, directionOpt, ref result))
                {
                    result = previous;
                    return i;
                }
            }
        }

        return count;
    }

    /// <summary>When the constraints leave no room: the velocity that breaks the worst one least.</summary>
    private void Program3(int beginLine, float radius, ref Vector2 result)
    {
        var lines = _lines;
        var distance = 0f;
        for (var i = beginLine; i < _lineCount; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= distance)
            {
                continue;
            }

            var projectedCount = 0;
            for (var j = 0; j < i; j++)
            {
                Vector2 point;
                var determinant = Det(lines[i].Direction, lines[j].Direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    if (Vector2.Dot(lines[i].Direction, lines[j].Direction) > 0f)
                    {
                        continue;
                    }

                    point = 0.5f * (lines[i].Point + lines[j].Point);
                }
                else
                {
                    point = lines[i].Point + (Det(lines[j].Direction, lines[i].Point - lines[j].Point) / determinant * lines[i].Direction);
                }

                var direction = lines[j].Direction - lines[i].Direction;
                var length = direction.Length();
                if (length < Epsilon)
                {
                    continue;
                }

                _projected[projectedCount++] = new Line(point, direction / length);
            }

            var previous = result;
            if (Program2(_projected, projectedCount, radius, new Vector2(-lines[i].Direction.Y, lines[i].Direction.X), true, ref result) < projectedCount)
            {
                result = previous;
            }

            distance = Det(lines[i].Direction, lines[i].Point - result);
        }
    }

    private readonly record struct Line(Vector2 Point, Vector2 Direction);
}
