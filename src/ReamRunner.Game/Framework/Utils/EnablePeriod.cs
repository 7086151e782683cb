namespace ReamRunner.Framework;

/// <summary>
/// Tells a routine started on enable whether its component is still in that enable. Every enable
/// and every disable starts a new period, so a routine left waiting across a disable ends instead
/// of binding on behalf of a component that is off, or of a later enable that runs its own routine.
/// </summary>
public sealed class EnablePeriod
{
    private int _period;

    /// <summary>On enable: a new period, whose ticket the routine it starts keeps.</summary>
    public Ticket Begin() => new(this, ++_period);

    /// <summary>On disable: every ticket handed out so far is spent.</summary>
    public void End() => _period++;

    /// <summary>A ticket for the period under way, for a routine that did not start it.</summary>
    public Ticket Current => new(this, _period);

    public readonly struct Ticket
    {
        private readonly EnablePeriod _owner;
        private readonly int _period;

        internal Ticket(EnablePeriod owner, int period) => (_owner, _period) = (owner, period);

        /// <summary>Whether the component is still in the enable this ticket was given in.</summary>
        public bool IsCurrent => _owner is not null && _owner._period == _period;
    }
}
