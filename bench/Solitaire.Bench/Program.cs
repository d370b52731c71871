using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;

BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly).Run(args);

/// <summary>
/// One frame of a table at rest: 52 cards with sprites, colliders and bodies, laid out as a dealt
/// game (the cards of each tableau pile overlap the next, the rest lie apart), a behaviour on
/// each card listening to its contacts, and a small tool bar on the canvas under the pointer.
/// The frame must not allocate: a game that idles for an hour should not wake the collector.
/// With <see cref="Busy"/> the cards also have a timed call due every frame, a routine that
/// waits a frame at a time, and one card flies along a long path, as during a deal.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBench
{
    private Scene _scene = null!;

    [Params(false, true)]
    public bool Busy;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(seed: 1);
        _scene.SortingLayers.Set(SortingLayerName.BackToFront);
        var size = new Vector2(1.04f, 1.45f);
        int id = 0;
        // Seven tableau piles of 1..7 cards, 0.3 apart, so each card overlaps the one below it.
        for (int pile = 0; pile < 7; pile++)
        {
            for (int k = 0; k <= pile; k++) AddCard(id++, new Vector2(-7.11f + pile * 1.37f, 2.81f - k * 0.3f), size, k);
        }
        // The other 24 lie apart (a spread stock), none touching.
        for (int k = 0; id < 52; k++) AddCard(id++, new Vector2(-7.5f + (k % 12) * 1.3f, -1.5f - (k / 12) * 1.7f), size, 0);

        var bar = _scene.Ui.CreateElement("ToolBar");
        var barRect = bar.GetComponent<UiRect>()!;
        barRect.Anchor = new Vector2(0.5f, 0f);
        barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.Size = new Vector2(800, 60);
        bar.AddComponent<Image>();
        for (int i = 0; i < 5; i++)
        {
            var b = _scene.Ui.CreateElement("Button" + i, bar);
            var r = b.GetComponent<UiRect>()!;
            r.AnchoredPosition = new Vector2(-300 + i * 150, 0);
            r.Size = new Vector2(120, 44);
            b.AddComponent<Button>();
        }
        if (Busy)
        {
            foreach (var card in _scene.FindAll<CardListener>()) card.KeepBusy();
            var flyer = _scene.Find("card_51")!;
            _scene.Tweens.MovePath(flyer, new[] { new Vector3(0, 4, 0), new Vector3(-6, -4, 0), new Vector3(6, -4, 0) }, 1e6f);
        }
        _scene.Input.MovePointer(new Vector2(640, 400));
        // Reach the steady state: creation steps done, contacts known, lists at their size.
        for (int i = 0; i < 10; i++) _scene.Step(1f / 60f);
        if (CardListener.Contacts == 0) throw new InvalidOperationException("The fixture has no overlapping cards.");
    }

    private void AddCard(int id, Vector2 at, Vector2 size, int order)
    {
        var o = _scene.CreateEmpty("card_" + id);
        o.Tag = "bai";
        o.Transform.Position = new Vector3(at, 0f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(SpriteNames.Card(id), size);
        r.SortingOrder = order;
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var body = o.AddComponent<Body>();
        body.GravityScale = 0f;
        body.FixedAngle = true;
        o.AddComponent<CardListener>();
    }

    [Benchmark]
    public void StepOneFrame() => _scene.Step(1f / 60f);
}

/// <summary>Keeps a record of its last contact, as a card does to resolve its drop.</summary>
public sealed class CardListener : Behaviour
{
    public static long Contacts;
    private SceneObject? _touching;
    private int _frames;

    private int _ticks;
    private int _waits;

    protected override void OnFrame() => _frames++;

    public void KeepBusy()
    {
        RepeatCall("tick", Tick, 0f, 1f / 60f);
        StartRoutine(WaitFrames());
    }

    private void Tick() => _ticks++;

    private IEnumerator<float> WaitFrames()
    {
        while (true)
        {
            yield return 0f;
            _waits++;
        }
    }

    protected override void OnContactBegin(BoxCollider other)
    {
        _touching = other.Owner;
        Contacts++;
    }

    protected override void OnContactStay(BoxCollider other) => _touching = other.Owner;

    protected override void OnContactEnd(BoxCollider other)
    {
        if (ReferenceEquals(_touching, other.Owner)) _touching = null;
    }
}
