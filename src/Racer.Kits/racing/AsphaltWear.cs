namespace Racer.Kits.Racing;

/// <summary>What a mark on the asphalt is: it picks the mark's shade.</summary>
public enum AsphaltMarkKind
{
    /// <summary>A repaired patch: fresher, darker asphalt.</summary>
    Patch,
    /// <summary>A crack or a sealed joint: tar, nearly black.</summary>
    Crack,
    /// <summary>Chips of light aggregate showing through the binder.</summary>
    Chip,
}

/// <summary>One rectangle on the road surface, in a segment's own metres (X across from the centre, Z along from its start).</summary>
public readonly record struct AsphaltMark(AsphaltMarkKind Kind, float X0, float Z0, float X1, float Z1);

/// <summary>
/// The wear of a stretch of road, made from a seed so that every build of a variant is the same: darker bands along
/// each lane's wheel paths, repaired patches, cracks and sealed joints across the lanes, and light aggregate chips.
/// Every mark lies inside its segment, so segments laid end to end in any order meet without a seam.
/// </summary>
public static class AsphaltWear
{
    /// <summary>Half the width of one wheel path, metres.</summary>
    public const float WheelPathHalfWidth = 0.32f;

    /// <summary>How far each wheel path lies from its lane's centre, metres.</summary>
    public const float WheelPathOffset = 0.85f;

    /// <summary>The bands the tyres wear darker: two per lane, as (left X, right X).</summary>
    public static IReadOnlyList<(float X0, float X1)> WheelPaths(RoadSettings road)
    {
        var paths = new List<(float, float)>(road.lanes * 2);
        for (int lane = 0; lane < road.lanes; lane++)
        {
            float c = road.LaneX(lane);
            paths.Add((c - WheelPathOffset - WheelPathHalfWidth, c - WheelPathOffset + WheelPathHalfWidth));
            paths.Add((c + WheelPathOffset - WheelPathHalfWidth, c + WheelPathOffset + WheelPathHalfWidth));
        }
        return paths;
    }

    /// <summary>The marks of one variant of a segment, the same for the same settings and variant.</summary>
    public static IReadOnlyList<AsphaltMark> Marks(RoadSettings road, int variant)
    {
        var marks = new List<AsphaltMark>();
        uint h = 0x2545F491u ^ (uint)(variant * 0x9E3779B1);
        float Next()
        {
            h ^= h << 13;
            h ^= h >> 17;
            h ^= h << 5;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
        float len = road.segmentLength, half = road.HalfWidth, edge = half - 0.45f;

        // Patches: a couple per segment, each over a lane's wheel paths where the road failed first.
        int patches = 2 + (int)(Next() * 2f);
        for (int i = 0; i < patches; i++)
        {
            float c = road.LaneX((int)(Next() * road.lanes) % road.lanes);
            float w = 1.2f + Next() * 1.4f, l = 2f + Next() * 5f;
            float x = Math.Clamp(c + (Next() - 0.5f) * 1.2f, -edge + w / 2f, edge - w / 2f);
            float z = 0.5f + Next() * (len - l - 1f);
            marks.Add(new AsphaltMark(AsphaltMarkKind.Patch, x - w / 2f, z, x + w / 2f, z + l));
        }

        // Joints across one or two lanes, and cracks that wander across a lane in short steps.
        int joints = 2 + (int)(Next() * 3f);
        for (int i = 0; i < joints; i++)
        {
            int lane = (int)(Next() * road.lanes) % road.lanes;
            int span = Next() < 0.3f && lane < road.lanes - 1 ? 2 : 1;
            float x0 = road.LaneX(lane) - road.laneWidth / 2f + 0.1f, x1 = x0 + span * road.laneWidth - 0.2f;
            float z = 0.2f + Next() * (len - 0.6f);
            if (Next() < 0.5f) marks.Add(new AsphaltMark(AsphaltMarkKind.Crack, x0, z, x1, z + 0.06f));
            else
            {
                float x = x0;
                while (x < x1 - 0.05f)
                {
                    float step = MathF.Min(0.3f + Next() * 0.5f, x1 - x);
                    z = Math.Clamp(z + (Next() - 0.5f) * 0.25f, 0.1f, len - 0.15f);
                    marks.Add(new AsphaltMark(AsphaltMarkKind.Crack, x, z, x + step, z + 0.04f));
                    x += step;
                }
            }
        }

        // Aggregate: small light chips, thicker in the wheel paths where the binder has worn off.
        var paths = WheelPaths(road);
        int chips = (int)(len * 1.4f);
        for (int i = 0; i < chips; i++)
        {
            float x;
            if (Next() < 0.6f)
            {
                var (p0, p1) = paths[(int)(Next() * paths.Count) % paths.Count];
                x = p0 + Next() * (p1 - p0);
            }
            else x = -edge + Next() * 2f * edge;
            float s = 0.07f + Next() * 0.12f, z = Next() * (len - 1f);
            marks.Add(new AsphaltMark(AsphaltMarkKind.Chip, x - s / 2f, z, x + s / 2f, z + s * (2f + Next() * 3f)));
        }
        return marks;
    }
}
