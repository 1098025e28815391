/*
 * Checks that a running scene stops allocating memory once it has warmed up. The components cover
 * rotation, fixed-step movement, world matrix reads, routines, delayed calls, tweens and spatial
 * sound, and each counts or sums its work. The test builds one scene from them, runs 600 frames to
 * warm up, then measures batches of 600 more through SteadyAllocation. The counters are compared
 * before the allocation figure, so a scene that stood still cannot pass as one that allocates
 * nothing.
 */
using Groundwork.TestSupport;
using System.Collections;
using System.Numerics;
using Groundwork.Platform.Audio;
using Groundwork.Platform.Hosting;
using Groundwork.Platform.Rendering;
using Groundwork.Platform.Scene;
using Groundwork.Platform.Timing;
using Groundwork.Platform.Tweening;

namespace Groundwork.Platform.Tests.FrameLoop;

public class SteadyFrameAllocationTests
{
    private sealed class Spinner : Component
    {
        public int Turns;
        protected internal override void Update()
        {
            Node.Rotate(Vector3.UnitY, 90f * Engine!.Clock.DeltaTime);
            Turns++;
        }
    }

    private sealed class Pusher : Component
    {
        public int Steps;
        protected internal override void FixedUpdate()
        {
            // During a fixed step the clock's delta reads the step's length, not the frame's.
            Node.LocalPosition += new Vector3(0f, 0f, Engine!.Clock.DeltaTime);
            Steps++;
        }
    }

    private sealed class Follower : Component
    {
        public Node? Target;
        public float Sum;
        /// <summary>
        /// Runs after the updates that turn the machines, so it reads a world matrix that changed
        /// this frame. Target must be set before the first LateUpdate.
        /// </summary>
        protected internal override void LateUpdate() => Sum += Target!.WorldMatrix.M41 + Target.Forward.X;
    }

    // A routine that waits on game seconds with one cached wait, and on the next frame.
    private sealed class Pulse : Component
    {
        /// <summary>
        /// Shared by all beats, because a new wait object for each one would allocate in the
        /// measured frames.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        public int Beats;

        protected internal override void Start() => StartRoutine(Beat());

        /// <summary>
        /// The endless loop keeps one enumerator alive for the whole run. A beat takes about seven
        /// frames, six for 0.1 s and one for the null, so 600 frames give about 85.
        /// </summary>
        private IEnumerator Beat()
        {
            while (true)
            {
                yield return Wait;
                yield return null;
                Beats++;
            }
        }
    }

    // A delayed call that schedules itself again, and a tween that restarts when it completes.
    private sealed class Blinker : Component
    {
        public int Blinks;
        public int Swings;
        /// <summary>
        /// Holds the delegate for reuse, since turning the method into an Action on every swing
        /// would allocate. It must be set before the first Swing.
        /// </summary>
        private Action? _swing;

        protected internal override void Start()
        {
            Invoke(nameof(Blink), 0.05f);
            _swing = Swing;
            Swing();
        }

        public void Blink()
        {
            Blinks++;
            Invoke(nameof(Blink), 0.05f);
        }

        private void Swing()
        {
            Swings++;
            // The target is the far end from where the node stands: from 0 it goes to 1, and from
            // 1 back to 0.
            Tween.MoveLocalX(Node, Node.LocalPosition.X < 0.5f ? 1f : 0f, 0.25f).SetEase(Ease.InOutSine).OnComplete(_swing!);
        }
    }

    [Fact]
    public void A_frame_of_a_small_ticking_scene_allocates_nothing_after_warm_up()
    {
        var host = new HeadlessHost();
        var root = host.Add(new Node("Site"));
        var spinners = new List<Spinner>();
        Node? arm = null;
        for (var i = 0; i < 4; i++)
        {
            var machine = new Node("Machine" + i);
            machine.SetParent(root, false);
            spinners.Add(machine.AddComponent<Spinner>());
            // The arm sits off its machine's axis, so turning the machine moves it. After the loop
            // the variable holds the last machine's arm, which the follower reads.
            arm = new Node("Arm");
            arm.SetParent(machine, false);
            arm.LocalPosition = new Vector3(1f, 0f, 0f);
        }
        var pusher = root.AddComponent<Pusher>();
        var follower = host.Add(new Node("Camera")).AddComponent(new Follower { Target = arm }) as Follower;
        var pulse = host.Add(new Node("Pulse")).AddComponent<Pulse>();
        var blinker = host.Add(new Node("Blinker")).AddComponent<Blinker>();
        // A looping sound placed on a moving machine, heard from a camera: volume and pan change every frame.
        var hum = spinners[0].Node.AddComponent(new AudioSource { clip = AudioClip.Synth("diesel"), loop = true, spatialBlend = 1f }) as AudioSource;
        host.Add(new Node("Camera") { Tag = Camera.MainCameraTag }).AddComponent<Camera>();

        host.Frames(600);
        var before = (spinners[0].Turns, pusher.Steps, pulse.Beats, blinker.Blinks, blinker.Swings);
        var allocated = SteadyAllocation.LeastPerBatch(() =>
        {
            // Taken again at the start of every batch, so the checks below cover the last batch
            // alone, however many were run.
            before = (spinners[0].Turns, pusher.Steps, pulse.Beats, blinker.Blinks, blinker.Swings);
            host.Frames(600);
        });

        // Every piece did its work during the measured frames.
        Assert.Equal(before.Turns + 600, spinners[0].Turns);
        // 600 frames of 1/60 s are 10 s, which holds 500 fixed steps of 0.02 s.
        Assert.Equal(before.Steps + 500, pusher.Steps);
        Assert.InRange(pulse.Beats - before.Beats, 80, 90);
        // A blink every three frames gives 200, and one every four gives 150.
        Assert.InRange(blinker.Blinks - before.Blinks, 150, 200);
        // A swing lasts 0.25 s, or 15 frames, which gives about 40. An extra frame at each restart
        // lowers that to 37.
        Assert.InRange(blinker.Swings - before.Swings, 35, 41);
        Assert.NotEqual(0f, follower!.Sum);
        Assert.True(hum!.isPlaying && hum.spatialGain < 1f);
        Assert.Equal(0, allocated);
    }
}
