using System.Globalization;
using System.Text.RegularExpressions;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Framework;

/// <summary>
/// Small helpers: number text, versions, consent, plane geometry, strings, time, UI sizes. All keep
/// no state of their own; the consent flag reads and writes the settings store.
/// </summary>
/// <remarks>
/// The groups App, Math, String and Time hide the game's App and .NET's Math and String inside this
/// class, so its own code names none of them: it uses double's and MathF's members instead.
/// </remarks>
public static partial class Utils
{
    private static readonly float[] s_abbreviationThresholds =
        [1e3f, 1e6f, 1e9f, 1e12f, 1e15f, 1e18f, 1e21f, 1e24f, 1e27f, 1e30f, 1e33f, 1e36f];

    private static readonly string[] s_abbreviationSuffixes =
        ["k", "m", "b", "tr", "qa", "qu", "sp", "sp", "ot", "nn", "dc", "ud"];

    private const float WholeNumbersFrom = 100f;

    /// <summary>42 → "42", 5600 → "6k", 1234567 → "1m"; not a number → "".</summary>
    public static string FormatFloat(float value)
    {
        if (float.IsNaN(value)) return "";
        if (value < WholeNumbersFrom) return value.ToString("0.#", CultureInfo.InvariantCulture);
        if (value < s_abbreviationThresholds[0]) return value.ToString("0", CultureInfo.InvariantCulture);
        int row = s_abbreviationThresholds.Length - 1;
        while (s_abbreviationThresholds[row] > value) row--;
        float scaled = value / s_abbreviationThresholds[row];
        return scaled.ToString("0", CultureInfo.InvariantCulture) + s_abbreviationSuffixes[row];
    }

    /// <summary>Reads "1,5" and "1.5" alike; a malformed text throws.</summary>
    public static float StringToFloat(string text) =>
        float.Parse(text.Replace(",", "."), NumberStyles.Any, CultureInfo.InvariantCulture);

    public static class App
    {
        public const string GdprConsentKey = "GDPRConsent";

        /// <summary>"v1.5.3 beta" → (1, 5, 0): letters and spaces dropped, the patch ignored.</summary>
        public static (int Major, int Minor, int Patch) ParseVersion(string version)
        {
            var parts = VersionNoise().Replace(version, "").Split('.');
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), 0);
        }

        /// <summary>Component by component, not as one number: needed 1.5 is not met by 2.0.</summary>
        public static bool IsVersionPlayable((int Major, int Minor, int Patch) neededVersion, (int Major, int Minor, int Patch) appVersion) =>
            appVersion.Major >= neededVersion.Major && appVersion.Minor >= neededVersion.Minor && appVersion.Patch >= neededVersion.Patch;

        public static bool GdprConsent
        {
            get => PlayerPrefs.HasKey(GdprConsentKey) && PlayerPrefs.GetInt(GdprConsentKey) == 1;
            set => PlayerPrefs.SetInt(GdprConsentKey, value ? 1 : 0);
        }
    }

    public static class Math
    {
        /// <summary>Squared distance on the ground plane (x, z).</summary>
        public static float PlaneDistSquared(Vector3 a, Vector3 b) =>
            (a.Z - b.Z) * (a.Z - b.Z) + (b.X - a.X) * (b.X - a.X);

        public static float PlaneDistSquared2D(Vector2 a, Vector2 b) =>
            (a.Y - b.Y) * (a.Y - b.Y) + (b.X - a.X) * (b.X - a.X);

        public static bool IsPlaneDistCloser(Vector3 a, Vector3 b, float dist) => PlaneDistSquared(a, b) < dist * dist;

        public static bool IsPlaneDistFarther(Vector3 a, Vector3 b, float dist) => !IsPlaneDistCloser(a, b, dist);

        /// <summary>Foot of the perpendicular from <paramref name="point"/> on the line through a and b; a when they coincide.</summary>
        public static Vector3 GetProjection(Vector3 point, Vector3 a, Vector3 b)
        {
            var direction = b - a;
            float lengthSquared = direction.LengthSquared();
            if (lengthSquared == 0f) return a;
            return a + direction * (Vector3.Dot(point - a, direction) / lengthSquared);
        }
    }

    public static class String
    {
        private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

        public static bool DoesContainCyrillicSymbols(string text) => Cyrillic().IsMatch(text);

        /// <summary>From its own freshly seeded generator: the game's seeded draws are left alone.</summary>
        public static string RandomString(int length)
        {
            var random = new Random();
            return string.Create(length, random, static (span, r) =>
            {
                for (int i = 0; i < span.Length; i++) span[i] = RandomAlphabet[r.Next(RandomAlphabet.Length)];
            });
        }
    }

    public static class Time
    {
        private static readonly DateTime s_unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Seconds from the earliest representable date to the local time now.</summary>
        public static double SecondsNow() => (DateTime.Now - DateTime.MinValue).TotalSeconds;

        /// <summary>Milliseconds after the Unix epoch, as text, to a UTC date.</summary>
        public static DateTime UnixTimestampToDateTime(string timestamp) =>
            s_unixEpoch.AddMilliseconds(double.Parse(timestamp, NumberStyles.Float, CultureInfo.InvariantCulture));

        /// <summary>Whole milliseconds since the Unix epoch, rounded down.</summary>
        public static long ConvertDateTimeToUnixTimestamp(DateTime dateTime) =>
            (long)double.Floor((dateTime.ToUniversalTime() - s_unixEpoch).TotalMilliseconds);
    }

    public static partial class UI
    {
        private const float TallRatio = 1.5f;
        private const float VirtualShortSide = 750f;
        private const float VirtualLongSide = 1334f;

        /// <summary>The virtual interface size for this screen, in the screen's orientation.</summary>
        public static Vector2 UIScreenSize => VirtualSize(Screen.Width, Screen.Height);

        internal static Vector2 VirtualSize(int width, int height)
        {
            float longSide = MathF.Max(width, height), shortSide = MathF.Min(width, height);
            float ratio = longSide / shortSide;
            float virtualShort, virtualLong;
            if (ratio >= TallRatio)
            {
                virtualShort = VirtualShortSide;
                virtualLong = VirtualShortSide * ratio;
            }
            else
            {
                virtualLong = VirtualLongSide;
                virtualShort = VirtualLongSide / ratio;
            }
            virtualShort = MathF.Round(virtualShort);
            virtualLong = MathF.Round(virtualLong);
            return height > width ? new Vector2(virtualShort, virtualLong) : new Vector2(virtualLong, virtualShort);
        }

        /// <summary>A screen position in the virtual interface size.</summary>
        public static Vector2 InputToVirtualCoords(Vector2 input)
        {
            var size = UIScreenSize;
            return new Vector2(input.X * size.X / Screen.Width, input.Y * size.Y / Screen.Height);
        }
    }

    [GeneratedRegex("[A-Za-z ]")]
    private static partial Regex VersionNoise();

    [GeneratedRegex("[а-яА-ЯеЁ]")]
    private static partial Regex Cyrillic();
}
