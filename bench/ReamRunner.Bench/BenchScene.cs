namespace ReamRunner.Bench;

/// <summary>A level-sized scene: many infos along a track, systems over them, followers and frame streams.</summary>
internal static class BenchScene
{
    public const float TrackLength = 400f;

    public static IDisposable Build(int infos, int systems, int followers, int streams)
    {
        BenchInfo.All.Clear();
        var level = new GameObject("Level");
        using (World.Current.BeginConstruction())
        {
            var rng = new Random(1);
            for (int i = 0; i < infos; i++)
            {
                var go = new GameObject("Info", level.Transform);
                go.Transform.LocalPosition = new Vector3(rng.NextSingle() * 6f - 3f, 0f, rng.NextSingle() * TrackLength);
                go.AddComponent<BenchInfo>(c =>
                {
                    c.Velocity = new Vector3(0f, 0f, 1f + rng.NextSingle());
                    c.Spin = 90f;
                });
            }

            int slice = (infos + systems - 1) / Math.Max(1, systems);
            for (int i = 0; i < systems; i++)
            {
                int index = i;
                new GameObject("System", level.Transform).AddComponent<BenchSystem>(c => { c.Index = index; c.Count = slice; });
            }

            var target = level.Transform.Children.Count > 0 ? level.Transform.Children[0] : null;
            for (int i = 0; i < followers; i++)
                new GameObject("Follower", level.Transform).AddComponent<BenchFollower>(c => c.Target = target);
        }

        // Frame streams, as the game's components subscribe to the frame provider.
        var subscriptions = new CompositeDisposable();
        float sink = 0f;
        for (int i = 0; i < streams; i++)
            subscriptions.Add(Observable.EveryUpdate().Subscribe(_ => sink += Time.DeltaTime));
        return subscriptions;
    }
}
