namespace ReamRunner.Gameplay.Building;

public partial class PaperBuilding
{
    /// <summary>
    /// The building routine, resumed by the world's waits. An async method would make its state and
    /// a continuation at every visit; this is made with the building, and its one continuation goes
    /// on from the stage it stopped at. It serves one run at a time: a run that goes stale (enabled
    /// again, parked, destroyed) ends at its next wait, and a start before then takes a new routine.
    /// </summary>
    private sealed class BuildRoutine
    {
        private enum Stage { Done, Enabling, Throwing, Settling, TestMatch }

        private readonly PaperBuilding _b;
        private readonly Action _resume;
        private Stage _stage;
        private int _run, _partsLeft;

        public BuildRoutine(PaperBuilding building)
        {
            _b = building;
            _resume = Resume;
        }

        /// <summary>Neither running nor waiting.</summary>
        public bool Idle => _stage == Stage.Done;

        public void Start(int run)
        {
            _run = run;
            _stage = Stage.Enabling;
            Resume();
        }

        private void Resume()
        {
            try
            {
                Advance();
            }
            catch (Exception e)
            {
                _stage = Stage.Done;
                if (e is not OperationCanceledException) Debug.LogException(e);
            }
        }

        // Runs until the routine waits (true from a wait helper) or ends.
        private void Advance()
        {
            var b = _b;
            while (true)
            {
                if (b.Stale(_run))
                {
                    _stage = Stage.Done;
                    return;
                }
                switch (_stage)
                {
                    case Stage.Enabling:
                        if (!b._enabling.IsCompleted)
                        {
                            b._enabling.GetAwaiter().OnCompleted(_resume);
                            return;
                        }
                        // A failed enabling has said so itself.
                        if (!b._enabling.IsCompletedSuccessfully)
                        {
                            _stage = Stage.Done;
                            return;
                        }
                        _partsLeft = b.test ? b.PartsCount : b._data!.LevelPaperCollected.Value;
                        _stage = Stage.Throwing;
                        break;

                    case Stage.Throwing:
                        if (_partsLeft > 0 && b._partsCollected < b.PartsCount)
                        {
                            if (!b.test && !b._input!.IsPressed.Value)
                            {
                                Await.NextFrame().OnCompleted(_resume);
                                return;
                            }
                            b.ThrowPaper(b.startPos + new Vector3(0f, b.test ? 0f : b.PlayerLocalScale.Y, 0f));
                            _partsLeft--;
                            if (Waits(b.paperThrowPeriod)) return;
                            break;
                        }
                        b.IsBuilding = false;
                        _stage = Stage.Settling;
                        if (Waits(b.paperFlyTime)) return;
                        break;

                    case Stage.Settling:
                        bool complete = b._partsCollected >= b.PartsCount;
                        if (!b.test) b._game!.FinishBuilding.Execute(complete);
                        _stage = Stage.Done;
                        if (!complete) return;
                        if (b.test)
                        {
                            b.SpawnMatch(b.startPos, null);
                            _stage = Stage.TestMatch;
                            if (Waits(TestMatchDelay)) return;
                            break;
                        }
                        b.SpawnMatch(b.Transform.Position, b.PlayerParent);
                        b.match!.MoveToSpawnPos();
                        b.startPos = b.match.Transform.Position;
                        return;

                    case Stage.TestMatch:
                        _stage = Stage.Done;
                        b.LaunchMatch();
                        return;

                    default:
                        return;
                }
            }
        }

        // A wait of nothing does not yield, as an awaited one would not.
        private bool Waits(float seconds)
        {
            var wait = Await.Seconds(seconds, _b.DestroyToken);
            if (wait.IsCompleted) return false;
            wait.OnCompleted(_resume);
            return true;
        }
    }
}
