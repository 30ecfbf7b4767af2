using System.Numerics;

namespace Twinblade.Desktop.Rendering;

/// <summary>
/// The scorch and the cracks left in the earth where the fighter slams down: a dark, soft-edged burn
/// with jagged cracks running out of it, fading away after a couple of seconds. A small fixed pool, the
/// oldest mark reused first.
/// </summary>
internal sealed class GroundMarks
{
    public const int Capacity = 12;
    public const float Life = 2.4f;
    private const int Cracks = 7, CrackSegments = 3;

    private struct Mark
    {
        public Vector3 Centre;
        public float Radius;
        public float Age;
        public bool Live;
        public int Seed;
    }

    private readonly Mark[] marks = new Mark[Capacity];
    private int next;

    public int Live { get; private set; }

    public void Reset()
    {
        Array.Clear(marks);
        next = 0;
    }

    public void Slam(Vector3 point, float radius, int seed)
    {
        marks[next] = new Mark { Centre = new Vector3(point.X, 0.025f, point.Z), Radius = radius, Live = true, Seed = seed };
        next = (next + 1) % marks.Length;
    }

    public void Advance(float dt)
    {
        int live = 0;
        for (int i = 0; i < marks.Length; i++)
        {
            ref var m = ref marks[i];
            if (!m.Live) continue;
            m.Age += dt;
            if (m.Age >= Life) { m.Live = false; continue; }
            live++;
        }
        Live = live;
    }

    public void Add(FlatBatch batch)
    {
        for (int i = 0; i < marks.Length; i++)
        {
            ref var m = ref marks[i];
            if (!m.Live) continue;
            float t = m.Age / Life;
            // Full at once, then fading over the second half of its life.
            float a = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
            var c = m.Centre;
            uint burn = FlatBatch.Pack(0.08f, 0.06f, 0.05f, 0.6f * a), clear = FlatBatch.Pack(0.1f, 0.08f, 0.06f, 0f);
            batch.Disc(c, new Vector3(m.Radius, 0, 0), new Vector3(0, 0, m.Radius), 14, burn, clear);
            // A faint ember glow in the heart of the burn while it is fresh.
            uint ember = FlatBatch.Pack(0.55f, 0.22f, 0.05f, 0.5f * MathF.Max(0f, 1f - t * 3f));
            batch.Disc(c + new Vector3(0, 0.002f, 0), new Vector3(m.Radius * 0.35f, 0, 0), new Vector3(0, 0, m.Radius * 0.35f), 10, ember, clear);
            uint crack = FlatBatch.Pack(0.07f, 0.05f, 0.04f, 0.7f * a);
            var y = new Vector3(0, 0.004f, 0);
            for (int k = 0; k < Cracks; k++)
            {
                float angle = (k + Hash(m.Seed + k) * 0.6f) * MathF.Tau / Cracks;
                var from = c + y + Flat(angle) * (m.Radius * 0.2f);
                float width = 0.055f;
                for (int s = 0; s < CrackSegments; s++)
                {
                    angle += (Hash(m.Seed * 7 + k * 3 + s) - 0.5f) * 0.9f;
                    var to = from + Flat(angle) * (m.Radius * (0.35f + 0.25f * Hash(m.Seed + k * 11 + s)));
                    var side = Vector3.Normalize(Vector3.Cross(to - from, Vector3.UnitY)) * width;
                    float narrower = width * 0.55f;
                    var sideEnd = side * (narrower / width);
                    batch.Quad(from - side, to - sideEnd, to + sideEnd, from + side, crack, crack, crack, crack);
                    from = to;
                    width = narrower;
                }
            }
        }
    }

    private static Vector3 Flat(float angle) => new(MathF.Cos(angle), 0, MathF.Sin(angle));

    private static float Hash(int n)
    {
        float s = MathF.Sin(n * 12.9898f + 4.1414f) * 43758.5453f;
        return s - MathF.Floor(s);
    }
}
