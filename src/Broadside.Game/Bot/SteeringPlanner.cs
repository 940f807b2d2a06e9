using System.Numerics;
using Broadside.Engine.Physics;
using Broadside.Game.Core;
using Broadside.Game.Runner;
using Broadside.Game.Runner.Levels;

namespace Broadside.Game.Bot;

/// <summary>
/// Chooses where the crew should be: for each sideways position of the captain it predicts where every boat
/// would sail (slots squeezed against the track's edge as the formation squeezes), sums what the boards,
/// arrows, coins and hazards within sight would add to or take from the crew's value, nearer things weighing
/// more, and keeps the best position. Read a level once at its start; then plan every frame.
/// </summary>
internal sealed class SteeringPlanner
{
    public const float Reach = 8.5f;

    /// <summary>An aim past the border: the bot keeps dragging that way until every slot is packed against the edge.</summary>
    public const float PackedAim = TrackBorder;

    private const float CandidateStep = 0.5f;
    private const int GridCandidates = (int)(2 * Reach / CandidateStep) + 1;
    private const int Candidates = GridCandidates + 2;
    private const float TrackBorder = 11f;
    private const float SqueezedSpacing = 2.3f;
    private const float CoinValue = 0.06f;
    private const float PickupOverlap = 0.3f;
    private const float NearWeightDistance = 7f;
    private const float PassedBehind = 1.5f;
    private const float MovingCentreBias = 0.005f;
    private const float Inertia = 0.003f;

    private readonly List<TrackItem> _items = [];
    private readonly CrewValue _value = new();
    private readonly List<BoardBehaviour> _boards = [];
    private readonly List<ArrowBehaviour> _arrows = [];
    private readonly List<CollectableBehaviors> _coins = [];
    private readonly List<ObstacleBehavior> _hazards = [];
    private readonly List<SideMover> _movers = [];

    // Slots: rest offsets from the captain's slot, and the rows (slot indices sorted by x) that squeeze together.
    private Vector2[] _slotOffsets = [];
    private int[][] _rows = [];
    private float[] _slotX = [];
    private float[] _nowX = [];
    private float _captainHalfWidth = 1f;
    private float _boatHalfWidth = 1f;
    private int _arrowCoef = 10;

    public CrewValue Value => _value;

    /// <summary>Takes in the level's track and formation; call before the first drag, while the slots are at rest.</summary>
    public void Read(LevelBehaviour level, CrewController crew, int arrowCoef)
    {
        _arrowCoef = arrowCoef;
        _value.Learn(crew);
        _items.Clear();
        ReadFormation(crew);
        // The engine's lookups add to a list without clearing it.
        _movers.Clear();
        _boards.Clear();
        _arrows.Clear();
        _coins.Clear();
        _hazards.Clear();

        level.GameObject.GetComponentsInChildren(_movers, includeInactive: true);
        level.GameObject.GetComponentsInChildren(_boards, includeInactive: true);
        for (var i = 0; i < _boards.Count; i++)
            Add(TrackItemKind.Gate, _boards[i], TrackObjectsPartBuilder.GateSize.X / 2f);
        level.GameObject.GetComponentsInChildren(_arrows, includeInactive: true);
        for (var i = 0; i < _arrows.Count; i++)
            Add(TrackItemKind.Arrow, _arrows[i], TrackObjectsPartBuilder.ArrowSize.X / 2f);
        level.GameObject.GetComponentsInChildren(_coins, includeInactive: true);
        for (var i = 0; i < _coins.Count; i++)
            Add(TrackItemKind.Coin, _coins[i], TrackObjectsPartBuilder.CoinRadius);
        level.GameObject.GetComponentsInChildren(_hazards, includeInactive: true);
        for (var i = 0; i < _hazards.Count; i++)
        {
            var box = _hazards[i].GetComponent<BoxCollider>();
            Add(TrackItemKind.Hazard, _hazards[i], box is not null ? box.Size.X / 2f : TrackObjectsPartBuilder.BombRadius);
        }
        PairGates();
    }

    /// <summary>
    /// The best captain x for what lies ahead. <paramref name="misread"/> rolls, once per gate pair as it comes into
    /// sight, whether the bot takes the worse board for the better. <paramref name="lose"/> turns every gain round,
    /// except the loss of the last boat, which stays the worst of all.
    /// </summary>
    public float Plan(CrewController crew, float lookAhead, float hazardMargin, float reactionSeconds, float forwardSpeed, float deltaTime, Func<bool> misread,
        bool lose = false)
    {
        var formation = crew.formation!;
        var captain = crew.Transform.Position;
        var level = crew.currentLevel;
        var boats = formation.boats.Count;
        var nodes = formation.formationNodes;
        TrackMovers(deltaTime);
        for (var i = 0; i < nodes.Count && i < _nowX.Length; i++) _nowX[i] = nodes[i].Transform.Position.X;
        var lateralSpeed = nodes.Count > 0 ? nodes[0].speed * PlayerData.Instance.inputOffset : 1f;

        var best = captain.X;
        var bestScore = float.NegativeInfinity;
        for (var c = 0; c < Candidates; c++)
        {
            // The grid holds the formation at rest around the captain; the last two pack it against an edge.
            var x = c < GridCandidates ? -Reach + c * CandidateStep : c == GridCandidates ? -PackedAim : PackedAim;
            if (c < GridCandidates) PlaceSlots(x);
            else PackSlots(MathF.Sign(x));
            var captainX = _slotX[0];
            // Whatever lies closer than the crew sails while the bot reacts and slides across is met on the way.
            var sweep = forwardSpeed * (reactionSeconds + MathF.Abs(captainX - captain.X) / lateralSpeed) + 2f;
            var score = -Inertia * MathF.Abs(captainX - captain.X) - MovingCentreBias * MathF.Abs(captainX);
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (IsGone(item)) continue;
                var at = item.Source.Transform.Position;
                var dz = at.Z - captain.Z;
                if (dz > lookAhead || dz < -PassedBehind - 6f) continue;
                // What is near must be right now; what is far can still be dodged later, so it mostly breaks ties.
                var weight = MathF.Exp(-MathF.Max(dz, 0f) / NearWeightDistance);
                var itemX = Predict(item, at.X, dz, forwardSpeed);
                switch (item.Kind)
                {
                    case TrackItemKind.Gate:
                        if (dz < -PassedBehind) break;
                        if (!item.Seen) See(i, misread);
                    {
                        var gain = Aimed(GateGain(i, level, boats), lose);
                        // A good board is aimed into, a bad one given room.
                        var reach = item.HalfWidth + _captainHalfWidth + (gain > 0f ? -PickupOverlap : hazardMargin);
                        if (Meets(0, itemX, reach, dz < sweep)) score += weight * gain;
                        break;
                    }
                    case TrackItemKind.Arrow:
                    case TrackItemKind.Coin:
                    {
                        var gain = Aimed(item.Kind == TrackItemKind.Coin ? CoinValue : _value.LevelGain(ArrowChange(item), level, boats), lose);
                        var reach = item.HalfWidth + (gain > 0f ? -PickupOverlap : hazardMargin);
                        if (Touches(nodes, itemX, at.Z, captain.Z, reach, sweep) > 0) score += weight * gain;
                        break;
                    }
                    default:
                        var sunk = Touches(nodes, itemX, at.Z, captain.Z, item.HalfWidth + hazardMargin, sweep);
                        if (sunk > 0) score += weight * Aimed(_value.SinkGain(sunk, level, boats), lose);
                        break;
                }
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = x;
            }
        }
        return best;
    }

    // Only sinking the last boat costs more than half the value of a lost crew.
    private static float Aimed(float gain, bool lose) => !lose || gain < CrewValue.LostValue / 2f ? gain : -gain;

    private void ReadFormation(CrewController crew)
    {
        var nodes = crew.formation!.formationNodes;
        var origin = nodes[0].Transform.LocalPosition;
        _slotOffsets = new Vector2[nodes.Count];
        _slotX = new float[nodes.Count];
        _nowX = new float[nodes.Count];
        var rows = new SortedDictionary<float, List<int>>();
        for (var i = 0; i < nodes.Count; i++)
        {
            var p = nodes[i].Transform.LocalPosition - origin;
            _slotOffsets[i] = new Vector2(p.X, p.Z);
            var key = MathF.Round(p.Z, 1);
            if (!rows.TryGetValue(key, out var row)) rows[key] = row = [];
            row.Add(i);
        }
        _rows = [.. rows.Values.Select(r => r.OrderBy(i => _slotOffsets[i].X).ToArray())];
        var box = crew.GetComponent<BoxCollider>();
        if (box is not null) _captainHalfWidth = box.Size.X / 2f;
        var boats = crew.formation.boats;
        var boatBox = boats.Count > 0 ? boats[0].GetComponentInChildren<BoxCollider>() : null;
        if (boatBox is not null) _boatHalfWidth = boatBox.Size.X / 2f;
    }

    private void Add(TrackItemKind kind, Engine.Scene.Component source, float halfWidth)
    {
        var item = new TrackItem { Kind = kind, Source = source, HalfWidth = halfWidth, Partner = -1, LastX = source.Transform.Position.X };
        for (var i = 0; i < _movers.Count; i++)
        {
            var mover = _movers[i];
            if (!ReferenceEquals(mover.movingObject, source.GameObject) || mover.leftEdge == null || mover.rightEdge == null) continue;
            item.Moving = true;
            item.MinX = MathF.Min(mover.leftEdge!.Transform.Position.X, mover.rightEdge!.Transform.Position.X);
            item.MaxX = MathF.Max(mover.leftEdge.Transform.Position.X, mover.rightEdge.Transform.Position.X);
        }
        _items.Add(item);
    }

    // Two boards side by side (the same z) are one choice.
    private void PairGates()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Kind != TrackItemKind.Gate || _items[i].Partner >= 0) continue;
            var z = _items[i].Source.Transform.Position.Z;
            for (var j = i + 1; j < _items.Count; j++)
            {
                if (_items[j].Kind != TrackItemKind.Gate || _items[j].Partner >= 0) continue;
                if (MathF.Abs(_items[j].Source.Transform.Position.Z - z) > 0.5f) continue;
                Set(i, _items[i] with { Partner = j });
                Set(j, _items[j] with { Partner = i });
                break;
            }
        }
    }

    private void See(int index, Func<bool> misread)
    {
        var wrong = misread();
        var item = _items[index];
        Set(index, item with { Seen = true, Misjudged = wrong });
        if (item.Partner >= 0) Set(item.Partner, _items[item.Partner] with { Seen = true, Misjudged = wrong });
    }

    private float GateGain(int index, int level, int boats)
    {
        var item = _items[index];
        var read = item.Misjudged && item.Partner >= 0 ? _items[item.Partner] : item;
        var board = (BoardBehaviour)read.Source;
        return _value.BoardGain(board.functionality, board.coef, level, boats);
    }

    private int ArrowChange(TrackItem item) => ((ArrowBehaviour)item.Source).isLevelUp ? _arrowCoef : -_arrowCoef;

    private static bool IsGone(TrackItem item) => item.Kind switch
    {
        TrackItemKind.Gate => ((BoardBehaviour)item.Source).isTriggered || !item.Source.GameObject.ActiveInHierarchy,
        TrackItemKind.Arrow => ((ArrowBehaviour)item.Source).isTriggered,
        TrackItemKind.Coin => ((CollectableBehaviors)item.Source).isTriggered,
        _ => !item.Source.GameObject.ActiveInHierarchy,
    };

    private void TrackMovers(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.Moving) continue;
            var x = item.Source.Transform.Position.X;
            item.VelocityX = (x - item.LastX) / deltaTime;
            item.LastX = x;
            _items[i] = item;
        }
    }

    private static float Predict(TrackItem item, float x, float dz, float forwardSpeed)
    {
        if (!item.Moving || forwardSpeed <= 0f) return x;
        var span = item.MaxX - item.MinX;
        if (span <= 0f) return x;
        // Straight on at the present speed, bouncing off the edges.
        var p = x - item.MinX + item.VelocityX * MathF.Max(dz, 0f) / forwardSpeed;
        p %= 2f * span;
        if (p < 0f) p += 2f * span;
        return item.MinX + (p > span ? 2f * span - p : p);
    }

    /// <summary>How many boats would touch something at (x, z) given the slots placed for the candidate.</summary>
    private int Touches(List<FormationNode> nodes, float x, float z, float captainZ, float halfWidth, float sweep)
    {
        var touching = 0;
        for (var i = 0; i < nodes.Count && i < _slotX.Length; i++)
        {
            if (!nodes[i].IsNodeFull()) continue;
            var dz = z - (captainZ + _slotOffsets[i].Y);
            if (dz < -PassedBehind) continue;
            if (Meets(i, x, halfWidth + _boatHalfWidth, dz < sweep)) touching++;
        }
        return touching;
    }

    /// <summary>Whether slot <paramref name="slot"/> comes within <paramref name="reach"/> of x: where it ends up, or anywhere on its way there.</summary>
    private bool Meets(int slot, float x, float reach, bool onTheWay)
    {
        var to = _slotX[slot];
        if (!onTheWay) return MathF.Abs(to - x) < reach;
        var from = _nowX[slot];
        return x + reach > MathF.Min(from, to) && x - reach < MathF.Max(from, to);
    }

    /// <summary>Where each slot would be with the captain's slot aimed at <paramref name="x"/>: rows squeezed against the border.</summary>
    private void PlaceSlots(float x)
    {
        for (var r = 0; r < _rows.Length; r++)
        {
            var row = _rows[r];
            for (var k = 0; k < row.Length; k++) _slotX[row[k]] = x + _slotOffsets[row[k]].X;
            var last = row.Length - 1;
            if (_slotX[row[last]] > TrackBorder)
            {
                _slotX[row[last]] = TrackBorder;
                for (var k = last - 1; k >= 0; k--) _slotX[row[k]] = MathF.Min(_slotX[row[k]], _slotX[row[k + 1]] - SqueezedSpacing);
            }
            if (_slotX[row[0]] < -TrackBorder)
            {
                _slotX[row[0]] = -TrackBorder;
                for (var k = 1; k <= last; k++) _slotX[row[k]] = MathF.Max(_slotX[row[k]], _slotX[row[k - 1]] + SqueezedSpacing);
            }
        }
    }

    /// <summary>Every row pushed against one edge (<paramref name="side"/> -1 left, +1 right), slots at the squeezed spacing.</summary>
    private void PackSlots(float side)
    {
        for (var r = 0; r < _rows.Length; r++)
        {
            var row = _rows[r];
            var last = row.Length - 1;
            for (var k = 0; k <= last; k++)
                _slotX[row[k]] = side < 0f ? -TrackBorder + k * SqueezedSpacing : TrackBorder - (last - k) * SqueezedSpacing;
        }
    }

    private void Set(int index, TrackItem item) => _items[index] = item;
}
