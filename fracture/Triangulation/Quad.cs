namespace Contrail.Fracture;

/// <summary>
/// Two triangles t1 and t2 sharing the diagonal q1–q2, with apexes q4 (of t1) and q3 (of t2), and the
/// four neighbours around the quadrilateral.
/// </summary>
public struct Quad
{
    public int q1, q2, q3, q4;
    public int t1, t2;
    public int t1L, t1R, t2L, t2R;

    public Quad(int q1, int q2, int q3, int q4, int t1, int t2, int t1L, int t1R, int t2L, int t2R)
    {
        this.q1 = q1;
        this.q2 = q2;
        this.q3 = q3;
        this.q4 = q4;
        this.t1 = t1;
        this.t2 = t2;
        this.t1L = t1L;
        this.t1R = t1R;
        this.t2L = t2L;
        this.t2R = t2R;
    }

    public override readonly string ToString() => $"T{t1}/T{t2} (V{q1},V{q2},V{q3},V{q4})";
}
