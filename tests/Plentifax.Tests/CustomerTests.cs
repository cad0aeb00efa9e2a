/*
 * Checks the queue at the sales desk: how it opens, how customers leave after a sale or a
 * rejection, and how newcomers enter and take their places. DeskFixture builds the main scene with
 * a chosen queue length and random seed; tests then call CustomerManager and step the host through
 * the delays. A departure takes the head out of the list at once, a newcomer appears 1.5 seconds
 * later, and only then do the others move up. Customers who have left are kept and used again, so
 * their state has to be reset when they return.
 */
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax.Tests;

/// <summary>The hall and its queue on their own: the real hall content and a game controller with no machines.</summary>
sealed class DeskFixture : IDisposable
{
    readonly TestGame game;
    public readonly HeadlessHost host;

    /// <summary>The real factory for a player past the first tutorial, with a queue of the given length.</summary>
    public DeskFixture(int customerCount = 3, int seed = 7)
    {
        // Both flags are stored before the game is created, so that the scene loads for a player
        // who is past these tutorials.
        var store = new MemoryPreferenceStore();
        store.SetInt("FIRST_TUTORIAL_PASSED", 1);
        store.SetInt("MACHINE_BUY_TUTORIAL_PASSED", 1);
        game = new TestGame(store: store);
        host = game.host;
        // Seeded before the load, so that what the scene draws from this generator while starting
        // is the same on each run.
        host.engine.random.Seed(seed);
        // The builder sets the queue length after the scene's objects are built but before the
        // first frame runs, so the opening queue is made with the new count. Setting it after the
        // load would be too late.
        host.engine.scenes.Register(SceneIndex.Main, "Main", s =>
        {
            MainScene.Build(s, 0);
            GameObject.Find("GameController")!.GetComponent<GameController>()!.customerCount = customerCount;
        });
        host.Load(SceneIndex.Main);
        host.Frame();
    }

    public CustomerManager Manager => CustomerManager.instance;
    /// <summary>
    /// This is the manager's live list, not a copy: its contents change as customers leave and
    /// enter.
    /// </summary>
    public List<CustomerController> Queue => CustomerManager.instance.customers;

    /// <summary>The index of the one look a customer shows.</summary>
    public static int LookOf(CustomerController c)
    {
        // Looks are the children of the geometry object, so the child index is the look's index.
        // Assert.Single makes each use a check as well: it fails if no look or more than one is
        // active.
        var geometry = c.transform.Find(CustomerController.GeometryName)!;
        var shown = Enumerable.Range(0, geometry.childCount).Where(i => geometry.GetChild(i).gameObject.ActiveSelf).ToArray();
        return Assert.Single(shown);
    }

    public void Dispose() => game.Dispose();
}

public class CustomerTests
{
    /// <summary>
    /// The tolerance applies to the straight-line distance, not to each axis on its own.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");

    [Fact]
    public void The_factory_opens_with_three_customers_standing_in_their_places_under_the_desk_camera()
    {
        // A player past the first tutorial opens at the desk (a new one starts at the first machine).
        var store = new MemoryPreferenceStore();
        store.SetInt("FIRST_TUTORIAL_PASSED", 1);
        using var game = new TestGame(store: store).StartToMain();
        game.host.RunFrames(2);

        var queue = CustomerManager.instance.customers;
        Assert.Equal(3, queue.Count);
        for (int i = 0; i < queue.Count; i++)
        {
            Near(FactoryLayout.QueueSpot(i), queue[i].transform.position);
            Assert.False(queue[i].isEnteringStore);
            Assert.False(queue[i].director.isPlaying);
            Assert.True(queue[i].isInited);
            // Ending the entrance is not enough: a customer of the opening queue must also have
            // its animator in the idle state, with no timeline playing.
            Assert.Equal(CustomerController.IdleTrigger, queue[i].animator.GetCurrentStateName());
        }
        Assert.Equal(3, queue.Select(DeskFixture.LookOf).Distinct().Count());

        var camera = Camera.main!;
        Assert.Equal("MainCamera", camera.tag);
        Near(FactoryLayout.DeskCameraPosition, camera.transform.position);
        // The dot product of two unit vectors is the cosine of the angle between them, so this
        // allows the camera to be off by about 2.5 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(FactoryLayout.DeskCameraLookAt - FactoryLayout.DeskCameraPosition), camera.transform.forward) > 0.999f);
        Assert.Equal(3, AudioManager.instance.sources.Length);
        Assert.All(Enum.GetValues<AudioType>(), t => Assert.True(AudioManager.instance.audios.ContainsKey(t)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_opening_queue_is_as_long_as_the_game_controller_says(int count)
    {
        using var desk = new DeskFixture(count);
        Assert.Equal(count, desk.Queue.Count);
        // Places count from 0, so the last of five customers stands at spot 4.
        Near(FactoryLayout.QueueSpot(count - 1), desk.Queue[^1].transform.position);
    }

    [Fact]
    public void Eleven_customers_in_a_row_all_look_different_and_the_twelfth_starts_a_new_round()
    {
        using var desk = new DeskFixture(seed: 11);
        var looks = desk.Queue.Select(DeskFixture.LookOf).ToList();
        // The opening queue gives three looks, and each of nine rejections adds one. The wait of
        // 1.6 seconds is longer than the 1.5 second delay, so the last in the queue is the
        // newcomer each time.
        while (looks.Count < 12)
        {
            desk.Manager.OnFirstCustomerRejected();
            desk.host.RunFor(1.6);
            looks.Add(DeskFixture.LookOf(desk.Queue[^1]));
        }
        // Sorted, the first eleven must be exactly the indexes 0 to 10, which rules out both a
        // repeat and a gap.
        Assert.Equal(Enumerable.Range(0, CustomerLooks.Count), looks.Take(11).Order());
        // The twelfth drew from a full deck again, so ten looks are left for the new round.
        Assert.Equal(CustomerLooks.Count - 1, desk.Manager.unusedTypeIndexes.Count);
        // A drawn look leaves the deck, so it cannot come again within the same round.
        Assert.DoesNotContain(looks[11], desk.Manager.unusedTypeIndexes);
    }

    [Fact]
    public void Rejecting_sends_the_head_off_angry_and_a_new_customer_walks_in_one_and_a_half_seconds_later()
    {
        using var desk = new DeskFixture();
        // The three are remembered before the rejection, because the head can no longer be reached
        // through the queue afterwards.
        var angry = desk.Queue[0];
        var second = desk.Queue[1];
        var third = desk.Queue[2];

        desk.Manager.OnFirstCustomerRejected();

        Assert.Equal(new[] { second, third }, desk.Queue);
        Assert.Same(angry.getRejectedTimeline, angry.director.asset);
        Assert.True(angry.director.isPlaying);
        Assert.Equal(2.0, angry.director.speed);
        Assert.Equal(TimelineWrapMode.Hold, angry.director.wrapMode);
        Assert.True(angry.negativeEmotionsAudio.isPlaying);
        Assert.InRange(angry.negativeEmotionsAudio.pitch, angry.minPitch, angry.maxPitch);
        Assert.False(angry.positiveEmotionsAudio.isPlaying);
        Assert.False(angry.clapAudio.isPlaying);
        desk.host.Frame();
        // During a cross-fade the next state is the one being entered; without a transition it is
        // null and the current state counts.
        Assert.Equal(CustomerController.AngryTrigger, angry.animator.GetNextStateName() ?? angry.animator.GetCurrentStateName());

        // Together with the frame above this stays just short of 1.5 seconds: the list is one
        // shorter, but nobody has moved up yet.
        desk.host.RunFor(1.45);
        Assert.Equal(2, desk.Queue.Count);
        Near(FactoryLayout.QueueSpot(1), second.transform.position);

        desk.host.RunFor(0.1);
        Assert.Equal(3, desk.Queue.Count);
        var newcomer = desk.Queue[2];
        Assert.True(newcomer.isEnteringStore);
        Assert.Same(newcomer.entranceTimeline, newcomer.director.asset);
        Assert.Equal(TimelineWrapMode.None, newcomer.director.wrapMode);
        // The place is set while the newcomer is still walking in, and it heads there only when
        // the entrance is over.
        Assert.Same(desk.Manager.customerLocations[2], newcomer.aimLocationAfterEntrance);
        Assert.True(Vector3.Distance(FactoryLayout.QueueEntrance, newcomer.transform.position) < 0.5f);

        // Everybody else moves up one place in a quarter of a second, walking, then stands again.
        desk.host.Frame();
        Assert.Equal(CustomerController.WalkTrigger, second.animator.GetNextStateName() ?? second.animator.GetCurrentStateName());
        desk.host.RunFor(0.25);
        Near(FactoryLayout.QueueSpot(0), second.transform.position);
        Near(FactoryLayout.QueueSpot(1), third.transform.position);
        // Arriving starts a blend back to idle; the extra time lets it finish, so the current
        // state can be read directly.
        desk.host.RunFor(0.3);
        Assert.Equal(CustomerController.IdleTrigger, second.animator.GetCurrentStateName());

        // The newcomer takes the last place once inside.
        desk.host.RunFor(newcomer.entranceTimeline.duration + desk.Manager.shiftLocationTime);
        Assert.False(newcomer.isEnteringStore);
        // The stored place is cleared once used, so a later shift moves the customer directly.
        Assert.Null(newcomer.aimLocationAfterEntrance);
        Near(FactoryLayout.QueueSpot(2), newcomer.transform.position);
        Assert.False(newcomer.director.isPlaying);
    }

    [Fact]
    public void A_sale_makes_the_head_cheer_and_clap_and_it_is_gone_once_its_timeline_has_passed()
    {
        using var desk = new DeskFixture();
        var happy = desk.Queue[0];
        // The length of the timeline at normal speed, although it is played at double speed; the
        // waits below depend on the difference.
        double duration = happy.happyTimeline.duration;

        desk.Manager.OnFirstCustomerHappy();

        Assert.Equal(2, desk.Queue.Count);
        Assert.DoesNotContain(happy, desk.Queue);
        Assert.Same(happy.happyTimeline, happy.director.asset);
        Assert.Equal(2.0, happy.director.speed);
        Assert.Equal(TimelineWrapMode.Hold, happy.director.wrapMode);
        Assert.True(happy.positiveEmotionsAudio.isPlaying);
        Assert.True(happy.clapAudio.isPlaying);
        Assert.InRange(happy.positiveEmotionsAudio.pitch, happy.minPitch, happy.maxPitch);
        Assert.InRange(happy.clapAudio.pitch, happy.minPitch, happy.maxPitch);
        Assert.False(happy.negativeEmotionsAudio.isPlaying);
        desk.host.RunFor(0.3);
        Assert.Equal(CustomerController.CheerTrigger, happy.animator.GetCurrentStateName());

        // At double speed the walk-off is over halfway through; the last frame (out of sight) holds.
        desk.host.RunFor(duration / 2 + 0.1);
        Assert.True(happy.gameObject.ActiveInHierarchy);
        // About duration / 2 + 0.4 seconds have passed, which at double speed is beyond the end,
        // so the hold mode keeps the time at the last frame.
        Assert.Equal(duration, happy.director.time, 6);
        var gone = happy.transform.position;
        // The held pose must be behind the back wall, because the customer stays active there for
        // a while.
        Assert.True(gone.Z > HallContent.BackWallZ, $"Left customer should be behind the back wall, is at {gone}");

        // The object is removed after the full duration, not when the doubled playback ends. This
        // wait ends 0.1 seconds before that moment and the next one 0.1 seconds after it.
        desk.host.RunFor(duration / 2 - 0.5);
        Assert.True(happy.gameObject.ActiveInHierarchy);
        desk.host.RunFor(0.2);
        Assert.False(happy.gameObject.ActiveInHierarchy);
        Assert.DoesNotContain(happy, GameObject.FindObjectsOfType<CustomerController>());
    }

    [Fact]
    public void A_customer_gone_out_of_the_back_door_walks_in_again_later_as_a_new_one()
    {
        using var desk = new DeskFixture();
        var first = desk.Queue[0];
        desk.Manager.OnFirstCustomerHappy();
        // The customer can be used again only after its whole timeline has passed and it has been
        // switched off.
        desk.host.RunFor(first.happyTimeline.duration + 0.1);
        Assert.False(first.gameObject.ActiveInHierarchy);
        Assert.NotSame(first, desk.Queue[^1]); // nobody was kept yet: that newcomer was made

        desk.Manager.OnFirstCustomerRejected();
        desk.host.RunFor(CustomerManager.NewCustomerDelay + 0.05);
        var again = desk.Queue[^1];
        // The same object returns instead of a new one being made, so whatever its departure
        // changed has to be undone.
        Assert.Same(first, again);
        Assert.True(again.gameObject.ActiveInHierarchy);
        Assert.True(again.isEnteringStore);
        Assert.Same(again.entranceTimeline, again.director.asset);
        // The departure ran at speed 2. If that stayed, the customer would rush through its
        // entrance.
        Assert.Equal(1.0, again.director.speed);
        Assert.False(again.positiveEmotionsAudio.isPlaying || again.clapAudio.isPlaying || again.negativeEmotionsAudio.isPlaying);
        Assert.True(again.animator.gameObject.ActiveInHierarchy, "its animator is the shown look's");
        // The animator has to follow the look: it must sit on the child that is shown now, since
        // the look may have changed.
        Assert.Equal(DeskFixture.LookOf(again), again.animator.transform.GetSiblingIndex());

        // In, up to its place, and standing there as any newcomer does.
        desk.host.RunFor(again.entranceTimeline.duration + 1.0);
        Assert.False(again.isEnteringStore);
        // Its place is looked up by its index in the queue, so the check holds wherever it stands
        // by now.
        Near(desk.Manager.customerLocations[desk.Queue.IndexOf(again)].position, again.transform.position);
        Assert.Equal(CustomerController.IdleTrigger, again.animator.GetCurrentStateName());
        Assert.Equal(1f, again.animator.speed);
    }

    [Fact]
    public void A_shift_during_an_entrance_sends_the_newcomer_to_its_latest_place_once_the_entrance_ends()
    {
        using var desk = new DeskFixture();
        desk.Manager.OnFirstCustomerRejected();
        // Just past the 1.5 second delay, so the newcomer has appeared and has most of its
        // entrance still ahead.
        desk.host.RunFor(1.55);
        var newcomer = desk.Queue[2];
        Assert.True(newcomer.isEnteringStore);

        // A second departure while the first newcomer is still walking in.
        desk.host.RunFor(0.1);
        desk.Manager.OnFirstCustomerRejected();
        desk.host.RunFor(1.55);
        Assert.Equal(3, desk.Queue.Count);
        Assert.Same(newcomer, desk.Queue[1]);
        Assert.True(newcomer.isEnteringStore);
        // The second departure changes only the stored destination, from place 2 to place 1; the
        // entrance itself goes on undisturbed.
        Assert.Same(desk.Manager.customerLocations[1], newcomer.aimLocationAfterEntrance);

        desk.host.RunUntil(() => !newcomer.isEnteringStore, 600);
        // The walk from the door to the place begins when the entrance ends and takes the shift
        // time; the 0.05 is a margin.
        desk.host.RunFor(desk.Manager.shiftLocationTime + 0.05);
        Near(FactoryLayout.QueueSpot(1), newcomer.transform.position);
    }

    /// <summary>
    /// The rows cover both ends of the list and both sides of the border where the women's looks
    /// begin, where an index that is off by one would show.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(CustomerLooks.WomanIndexStart - 1, false)]
    [InlineData(CustomerLooks.WomanIndexStart, true)]
    [InlineData(CustomerLooks.Count - 1, true)]
    public void A_look_shows_alone_and_brings_its_voice(int look, bool woman)
    {
        using var desk = new DeskFixture(1);
        var c = desk.Queue[0];
        // Given an index, the method shows exactly that look, so the test does not depend on the
        // draw.
        c.EnableRandomLook(look);
        Assert.Equal(look, DeskFixture.LookOf(c));
        Assert.Same(woman ? c.positiveWomanClip : c.positiveManClip, c.positiveEmotionsAudio.clip);
        Assert.Same(woman ? c.negativeWomanClip : c.negativeManClip, c.negativeEmotionsAudio.clip);
        // The voice is chosen by the look's index, so the flag in the table has to agree with the
        // border; moving a look across it means changing both.
        Assert.Equal(CustomerLooks.Looks[look].woman, woman);
    }
}
