namespace ReamRunner.Gameplay.Autoplay;

/// <summary>
/// A kind of player the playtest simulates: how late it sees and reacts, how precisely it steers,
/// what tempts it. Designer values, read from the playtest content file.
/// </summary>
public sealed class PlayerModel
{
    /// <summary>The name the command line and the results use ("novice").</summary>
    public string name = "";

    /// <summary>False: presses play and never touches the controls again.</summary>
    public bool steers = true;

    /// <summary>Seconds between seeing something and the finger acting on it.</summary>
    public float reactionSeconds;

    /// <summary>How far ahead the player looks, in seconds of running at the current speed.</summary>
    public float lookAheadSeconds = 1.5f;

    /// <summary>Spread (one standard deviation) of the sideways aiming error, in lanes.</summary>
    public float aimErrorLanes;

    /// <summary>How long one aiming error lasts before the hand drifts to another.</summary>
    public float aimHoldSeconds = 0.5f;

    /// <summary>Chance, per coin line that comes into view, of chasing it with no eye for saws.</summary>
    public float coinChaseChance;

    /// <summary>How much one coin is worth against one sheet when choosing a line (sheets make the roll, coins the money).</summary>
    public float coinValue = 0.25f;

    /// <summary>
    /// How many times what a saw really takes the player counts it when choosing a line: 1 weighs
    /// the sheets lost against what lies behind the saw; a large number never touches one on purpose.
    /// </summary>
    public float sawAversion = 1000f;

    /// <summary>How much a chest or a magnet on the track is worth against one sheet.</summary>
    public float boosterValue = 3f;
}
