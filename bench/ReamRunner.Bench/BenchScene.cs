namespace ReamRunner.Bench;

/// <summary>A level-sized scene: many infos along a track, systems over them, followers and frame streams.</summary>
internal static class BenchScene
{
    public const float TrackLength = 400f;

    public static IDisposable Build(BenchOptions options)
    {
        var level = new GameObject("Level");
        using (World.Current.BeginConstruction())
        {
            var rng = new Random(1);
            for (int i = 0; i < options.Infos; i++)
            {
                var go = new GameObject("Info", level.Transform);
                go.Transform.LocalPosition = new Vector3(rng.NextSingle() * 6f - 3f, 0f, rng.NextSingle() * TrackLength);
                go.AddComponent<BenchInfo>(c =>
                {
                    c.Velocity = new Vector3(0f, 0f, 1f + rng.NextSingle());
                    c.Spin = 90f;
                });
            }

            // Half the systems run per frame, half per physics step, as the game's do.
            var systems = new GameObject("Systems", level.Transform);
            int movers = (options.Systems + 1) / 2, checkers = Math.Max(1, options.Systems / 2);
            for (int i = 0; i < options.Systems; i++)
            {
                var go = new GameObject("System", systems.Transform);
                int share = i / 2;
                if (i % 2 == 0) go.AddComponent<BenchMoverSystem>(s => { s.Share = share; s.Shares = movers; });
                else go.AddComponent<BenchCheckSystem>(s => { s.Share = share; s.Shares = checkers; });
            }

            var target = level.Transform.Children[0];
            for (int i = 0; i < options.Followers; i++)
                new GameObject("Follower", level.Transform).AddComponent<BenchFollower>(c => c.Target = target);
        }

        // Frame streams, as the game's components subscribe to the frame provider.
        var subscriptions = new CompositeDisposable();
        float sink = 0f;
        for (int i = 0; i < options.Streams; i++)
            subscriptions.Add(Observable.EveryUpdate().Subscribe(_ => sink += Time.DeltaTime));
        return subscriptions;
    }
}
