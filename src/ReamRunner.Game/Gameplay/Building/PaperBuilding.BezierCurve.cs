namespace ReamRunner.Gameplay.Building;

public partial class PaperBuilding
{
    /// <summary>
    /// A quadratic curve sampled into points that a flying sheet visits one by one. The last entry
    /// is the end point itself, so a flight always lands exactly on it.
    /// </summary>
    public sealed class BezierCurve
    {
        public Vector3[] Points = [];

        /// <summary>Index of the next point to travel to; a new flight starts it again from 0.</summary>
        public int CurrentPoint;

        public void BuildCurve(Vector3 p0, Vector3 p1, Vector3 p2, int resolution)
        {
            // A sheet flown again rebuilds its curve into the same points.
            if (Points.Length != resolution) Points = new Vector3[resolution];
            for (int k = 0; k < resolution; k++)
            {
                float t = Remap(k, 0, resolution, 0, 1);
                var a = Vector3.Lerp(p0, p1, t);
                var b = Vector3.Lerp(p1, p2, t);
                Points[k] = Vector3.Lerp(a, b, t);
            }
            if (resolution > 0) Points[resolution - 1] = p2;
        }

        public static float Remap(float val, float from1, float to1, float from2, float to2)
        {
            float mapped = from2 + (val - from1) / (to1 - from1) * (to2 - from2);
            return Math.Clamp(mapped, MathF.Min(from2, to2), MathF.Max(from2, to2));
        }
    }
}
