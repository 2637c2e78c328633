using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace WingSlide.Engine;

// Kinematic moves swept through the static triggers on their way. The steps test overlaps at the poses the bodies hold, so a collider
// that moves farther in one step than it is long (a car across one long frame) would pass a thin trigger, a jump pad or the finish
// line, between two of them; the poses in between are tested here as well.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A kinematic collider that moves no farther than this in one step is swept through the triggers on its way; a longer move is a
    /// placement (a car put back on the track), which passes nothing on the way.
    /// </summary>
    public const float SweepDistance = 30f;

    // Poses in between are spaced at most this share of the collider's own length along the move, so consecutive ones overlap.
    private const float SweepSpacing = 0.9f;

    private const int MaxSweepSamples = 64;

    private struct KinematicMove
    {
        public Collider collider;
        public Vector3 from, to;
        public Quaternion fromRotation, toRotation;
        public int samples;
    }

    private KinematicMove[] _moves = new KinematicMove[8];
    private int _moveCount;
    private readonly List<IDynamicTreeProxy> _proxyScratch = new(64);

    // Called by DriveKinematics with each kinematic collider's move of this step; keeps the ones that leave gaps between the poses.
    private void RecordMove(Collider c, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation)
    {
        if (c.isTrigger) return;
        var move = to - from;
        float length = move.Length();
        if (!(length > 0f) || length > SweepDistance) return;
        var size = c.boundsMax - c.boundsMin;
        var dir = move / length;
        float along = MathF.Abs(dir.X) * size.X + MathF.Abs(dir.Y) * size.Y + MathF.Abs(dir.Z) * size.Z;
        if (length <= along) return;
        int samples = Math.Min(MaxSweepSamples, (int)MathF.Ceiling(length / (SweepSpacing * MathF.Max(along, 0.05f))) - 1);
        if (samples <= 0) return;
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = new KinematicMove
        {
            collider = c, from = from, to = to, fromRotation = fromRotation, toRotation = toRotation, samples = samples,
        };
    }

    // Records, for this step, the static triggers met at the poses between each recorded move's ends.
    private void SweepMoves()
    {
        for (int m = 0; m < _moveCount; m++)
        {
            var mv = _moves[m];
            _moves[m].collider = null!;
            var c = mv.collider;
            if (c.world != this || c.link == null) continue;
            var shapes = c.link.body.Shapes;
            var half = (c.boundsMax - c.boundsMin) * 0.5f;
            int meets = LayersMeeting(c.gameObject.layer);
            for (int k = 1; k <= mv.samples; k++)
            {
                float f = k / (float)(mv.samples + 1);
                var pos = Vector3.Lerp(mv.from, mv.to, f);
                var rot = Quaternion.Slerp(mv.fromRotation, mv.toRotation, f);
                JQuaternion jq = rot;
                JVector jp = pos;
                var box = new JBoundingBox(pos - half, pos + half);
                _proxyScratch.Clear();
                var sink = new CollectionSink<IDynamicTreeProxy>(_proxyScratch);
                _world.DynamicTree.Query(ref sink, box);
                for (int i = 0; i < _proxyScratch.Count; i++)
                {
                    if (_proxyScratch[i] is not RigidBodyShape other || other.RigidBody?.Tag is not BodyLink link) continue;
                    if (link.kind != BodyKind.Static || link.isMeshProxy) continue;
                    var trigger = link.ColliderOf(other);
                    if (trigger == null || !trigger.isTrigger || (meets & (1 << trigger.gameObject.layer)) == 0) continue;
                    var pair = new ContactPair(trigger, c, ContactPair.TriggerA);
                    if (_current.Contains(pair)) continue;
                    JQuaternion oq = other.RigidBody.Orientation;
                    JVector op = other.RigidBody.Position;
                    for (int s = 0; s < shapes.Count; s++)
                    {
                        if (!NarrowPhase.Overlap(shapes[s], other, jq, oq, jp, op)) continue;
                        _current.Add(pair);
                        break;
                    }
                }
            }
        }
        _proxyScratch.Clear();
        _moveCount = 0;
    }
}
