"""Writes content/levels/Level_1..20.json: the first pass of the twenty tracks (run from the repository root)."""
import os
import json, random

SLOTS = [
    {"id": "M1", "kind": "Middle", "position": [0, 0, 0], "left": "L1", "right": "R1"},
    {"id": "L1", "kind": "Left", "position": [-4, 0, 0], "right": "M1"},
    {"id": "R1", "kind": "Right", "position": [4, 0, 0], "left": "M1"},
    {"id": "M2", "kind": "Middle", "position": [-2, 0, -4], "left": "L2", "right": "M3"},
    {"id": "M3", "kind": "Middle", "position": [2, 0, -4], "left": "M2", "right": "R2"},
    {"id": "L2", "kind": "Left", "position": [-6, 0, -4], "right": "M2"},
    {"id": "R2", "kind": "Right", "position": [6, 0, -4], "left": "M3"},
]

# Enemy fleets: every level's summed health and summed damage per second above the level before.
FLEETS = {
    1: ["Sloop"], 2: ["Sloop", "Sloop"], 3: ["Sloop", "Sloop", "Sloop"],
    4: ["Sloop", "Sloop", "Brig"], 5: ["Sloop", "Brig", "Brig"], 6: ["Brig", "Brig", "Brig"],
    7: ["Sloop", "Brig", "Brig", "Frigate"], 8: ["Brig", "Brig", "Frigate", "Frigate"],
    9: ["Brig", "Frigate", "Frigate", "Frigate"], 10: ["Sloop", "Brig", "Frigate", "Frigate", "Frigate"],
    # From level 11 the fleets grow by about a tenth a level: an upgraded crew that keeps most of its boats wins.
    11: ["Brig", "Brig", "Frigate", "Frigate", "Galleon"], 12: ["Brig", "Frigate", "Frigate", "Frigate", "Galleon"],
    13: ["Frigate", "Frigate", "Frigate", "Frigate", "Galleon"], 14: ["Frigate", "Frigate", "Frigate", "Galleon", "Galleon"],
    15: ["Sloop", "Frigate", "Frigate", "Frigate", "Galleon", "Galleon"], 16: ["Brig", "Frigate", "Frigate", "Frigate", "Galleon", "Galleon"],
    17: ["Frigate", "Frigate", "Frigate", "Frigate", "Galleon", "Galleon"], 18: ["Brig", "Frigate", "Frigate", "Galleon", "Galleon", "Galleon"],
    19: ["Frigate", "Frigate", "Frigate", "Galleon", "Galleon", "Galleon"], 20: ["Frigate", "Frigate", "Frigate", "Frigate", "Galleon", "Galleon", "Galleon"],
}

GATE_X = 5.5

# The hazards (rocks, bombs and movers carrying a rock or a bomb) of each level from the fourth, never fewer than the
# level before: the segments' turns give some levels more or fewer, so those lose their first bombs or gain some.
HAZARDS = {4: 1, 5: 3, 6: 4, 7: 4, 8: 4, 9: 4, 10: 4, 11: 4, 12: 7, 13: 7, 14: 7, 15: 8, 16: 8, 17: 8, 18: 8, 19: 8, 20: 8}

# Levels whose tracks were eased with the bot: no pair of two costly boards, a recovery pair after a costly one, and
# hazard segments with one side left clear.
EASED = {12, 13, 14, 15, 16, 17, 18, 19, 20}

def costly(board):
    kind, coef = board
    return coef < 0 or (kind == "AddSub" and coef == 0)

def harsh(board):
    """A board that takes boats or divides the crew level: the ones a crew hardly makes up for."""
    kind, coef = board
    return coef < 0 and kind in ("Creator", "Multiplier")

def gate(x, kind, coef, z):
    return {"position": [x, 0, z], "functionality": kind, "coef": coef}

def pair(z, left, right):
    return [gate(-GATE_X, left[0], left[1], z), gate(GATE_X, right[0], right[1], z)]

def gate_plan(n):
    """Gate pairs, in order along the track: a choice between a better and a worse board."""
    if n == 1:
        return [(("Creator", 1), ("AddSub", 10)), (("AddSub", -5), ("Creator", 2)), (("Multiplier", 2), ("Multiplier", -2)), (("AddSub", 20), ("Creator", -1))]
    if n == 2:
        return [(("AddSub", 10), ("Creator", 1)), (("Creator", 2), ("AddSub", -5)), (("Multiplier", -2), ("AddSub", 15)), (("Creator", -1), ("Multiplier", 2))]
    if n == 3:
        return [(("Creator", 2), ("AddSub", 10)), (("AddSub", -5), ("Multiplier", 2)), (("Creator", 1), ("Multiplier", -2)), (("Multiplier", 2), ("Creator", -1)), (("AddSub", 25), ("Creator", 1))]
    rnd = random.Random(n * 7919)
    good = [("AddSub", 10 + 5 * (n // 3)), ("AddSub", 20 + 5 * (n // 4)), ("Multiplier", 2), ("Multiplier", 3 if n > 10 else 2), ("Creator", 1), ("Creator", 2)]
    bad = [("AddSub", -(10 + 2 * n)), ("Multiplier", -2), ("Multiplier", -3 if n > 8 else -2), ("Creator", -1), ("Creator", -2 if n > 12 else -1), ("AddSub", 0), ("Multiplier", -3 if n > 15 else -2)]
    count = 5 + min(4, (n - 3) // 3)
    plan = []
    for i in range(count):
        # Harder levels offer more pairs where both boards cost something.
        if i % 4 == 3 and n >= 9:
            a, b = rnd.choice(bad), rnd.choice(bad[:4])
        elif i == 0 or rnd.random() < 0.7:
            a, b = rnd.choice(good), rnd.choice(bad)
        else:
            a, b = rnd.choice(good), rnd.choice(good)
        plan.append((a, b) if rnd.random() < 0.5 else (b, a))
    # Every level past the third has a multiplying gate, a dividing gate, a creator and a sinking gate.
    kinds = {(k, c > 0) for p in plan for (k, c) in p}
    needs = [("Multiplier", True, ("Multiplier", 2)), ("Multiplier", False, ("Multiplier", -2)), ("Creator", True, ("Creator", 1)), ("Creator", False, ("Creator", -1)), ("AddSub", True, ("AddSub", 15)), ("AddSub", False, ("AddSub", -10))]
    for idx, (k, positive, board) in enumerate(needs):
        if (k, positive) not in kinds:
            a, b = plan[idx % len(plan)]
            plan[idx % len(plan)] = (board, b) if (a[1] > 0) == positive or True else (a, board)
            kinds = {(kk, cc > 0) for p in plan for (kk, cc) in p}
    if n in EASED and n >= 16:
        # Dividing by 3 and losing two boats at once cost a crew more than it wins back on these tracks.
        milder = {("Multiplier", -3): ("Multiplier", -2), ("Creator", -2): ("Creator", -1)}
        plan = [(milder.get(a, a), milder.get(b, b)) for a, b in plan]
    if n in EASED:
        plan = ease(plan, good, rnd)
    return plan

def ease(plan, good, rnd):
    """Keeps one board of each kind and sign the level needs, but never two costly boards side by side, and the pair
    after one with a harsh board offers two good ones (a crew that had to take it can make up for it)."""
    def needed(board, without):
        kind, coef = board
        others = [bb for k, p in enumerate(plan) if k != without for bb in p] + [bb for bb in plan[without] if bb is not board]
        return not any(bb[0] == kind and (bb[1] > 0) == (coef > 0) for bb in others)
    for i, (a, b) in enumerate(plan):
        if costly(a) and costly(b):
            # The milder of the two stays; the other gives way to a good board.
            drop = b if harsh(b) or not harsh(a) else a
            if needed(drop, i):
                drop = a if drop is b else b
            repl = rnd.choice(good)
            plan[i] = (repl, b) if drop is a else (a, repl)
    for i in range(1, len(plan)):
        if any(harsh(x) for x in plan[i - 1]):
            a, b = plan[i]
            if costly(a) and not needed(a, i):
                plan[i] = (rnd.choice(good), b)
            elif costly(b) and not needed(b, i):
                plan[i] = (a, rnd.choice(good))
    return plan

def hazard_speed(n):
    """A mover carrying a rock or a bomb never sweeps slower than on the level before."""
    return 3 if n <= 10 else 4

def hazard_count(rocks, bombs, movers):
    return len(rocks) + len(bombs) + sum(1 for m in movers if m["carries"] != "Coin")

def fit_hazards(n, target, gates, rocks, bombs, movers):
    """Drops the first bombs of a level over its count. Under it, a track that is not eased gives its rock rows from the
    last a bomb at the far edge; an eased one, whose rows leave one half clear, turns its coin movers from the last into
    bomb movers that sweep the half of the worse board before them."""
    while hazard_count(rocks, bombs, movers) > target and bombs:
        bombs.pop(0)
    for r in reversed(list(rocks) if n not in EASED else []):
        if hazard_count(rocks, bombs, movers) >= target:
            break
        x, _, z = r["position"]
        taken = [b["position"][0] for b in bombs if abs(b["position"][2] - z) <= 8]
        edge = 9 if -9 in taken or x < 0 else -9
        bombs.append({"position": [edge, 0.5, round(z - 8, 1)]})
    for m in reversed(movers if n in EASED else []):
        if hazard_count(rocks, bombs, movers) >= target:
            break
        if m["carries"] != "Coin":
            continue
        z = m["position"][2]
        before = [g for g in gates if g["position"][2] == max(g["position"][2] for g in gates if g["position"][2] < z)]
        a, b = sorted(before, key=lambda g: g["position"][0])
        bad_left = costly((a["functionality"], a["coef"])) and not costly((b["functionality"], b["coef"]))
        left, right = (-10, -2) if bad_left else (2, 10)
        m.update(carries="Bomb", speed=hazard_speed(n), leftEdge=[left, 0.5, z], rightEdge=[right, 0.5, z], position=[(left + right) // 2, 0.5, z])
    assert hazard_count(rocks, bombs, movers) == target, (n, hazard_count(rocks, bombs, movers), target)

def level(n):
    rnd = random.Random(n)
    speed = round(10 + 0.1 * n, 1)
    seconds = 32 + (n - 1) * 1.2 if n > 3 else 31 + n
    start_z = 8
    finish_z = round(start_z + speed * seconds)
    track_len = finish_z + 140
    plan = gate_plan(n)
    segment = (finish_z - 40) / (len(plan) + 1)
    gates, arrows, coins, rocks, bombs, movers = [], [], [], [], [], []
    for i, (a, b) in enumerate(plan):
        z = round(40 + segment * (i + 0.5))
        gates += pair(z, a, b)
        mid = z + segment / 2
        kind = (i + n) % 4
        # Eased levels put the hazards of a segment on the side of the worse board before it.
        worse = -1 if costly(a) and not costly(b) else 1 if costly(b) and not costly(a) else None
        # Between gate pairs: an arrow column, a coin row, or a hazard, by turns.
        if kind == 0:
            side = -5 if i % 2 else 5
            for k in range(3):
                arrows.append({"position": [side, 0, round(mid - 6 + 6 * k, 1)], "isLevelUp": True})
            if n > 3:
                arrows.append({"position": [-side, 0, round(mid, 1)], "isLevelUp": False})
        elif kind == 1:
            x = [-6, 0, 6][rnd.randrange(3)]
            for k in range(6):
                coins.append({"position": [x, 0.8, round(mid - 6 + 2.4 * k, 1)]})
        elif kind == 2:
            if n <= 4:
                rocks.append({"position": [rnd.choice([-10, 10]), 0, round(mid, 1)], "size": [3, 3, 3]})
                coins += [{"position": [0, 0.8, round(mid - 3 + 2.4 * k, 1)]} for k in range(3)]
            elif n in EASED:
                # Rock and bombs in a row across one half, well after the gates: a crew packed to the other half passes.
                side = worse if worse is not None else rnd.choice([-1, 1])
                rocks.append({"position": [6 * side, 0, round(mid + 4, 1)], "size": [3, 3, 3]})
                bombs.append({"position": [9 * side, 0.5, round(mid + 4, 1)]})
                bombs.append({"position": [3 * side, 0.5, round(mid + 4, 1)]})
            else:
                rocks.append({"position": [rnd.choice([-6, 0, 6]), 0, round(mid, 1)], "size": [3, 3, 3]})
                bombs.append({"position": [rnd.choice([-9, 3, 9]), 0.5, round(mid + 8, 1)]})
                # A second bomb from level 13, at an edge, so a full crew can still pass the rock by packing to one side.
                if n > 12:
                    bombs.append({"position": [rnd.choice([-9, 9]), 0.5, round(mid - 8, 1)]})
        else:
            carries = ["Coin", "Obstacle", "Bomb"][(i + n) % 3] if n > 4 else "Coin"
            y = 0.8 if carries == "Coin" else 0.5 if carries == "Bomb" else 0
            left, right = -9, 9
            if n in EASED and carries != "Coin":
                # A hazard that sweeps one half only, so a careful crew keeps to the other.
                left, right = (-10, -2) if (worse if worse is not None else (1 if i % 2 else -1)) < 0 else (2, 10)
            movers.append({"leftEdge": [left, y, round(mid, 1)], "rightEdge": [right, y, round(mid, 1)], "speed": (4 + (n % 5)) if carries == "Coin" else hazard_speed(n),
                           "carries": carries, "position": [(left + right) // 2, y, round(mid, 1)]})
    # The first three levels still show every kind: at least one rock, bomb and side mover, away from the middle.
    if n <= 3:
        if not bombs:
            bombs.append({"position": [9, 0.5, round(finish_z - 30, 1)]})
        if not movers:
            movers.append({"leftEdge": [-9, 0.8, round(finish_z - 15, 1)], "rightEdge": [9, 0.8, round(finish_z - 15, 1)], "speed": 4, "carries": "Coin", "position": [0, 0.8, round(finish_z - 15, 1)]})
        if not any(not a["isLevelUp"] for a in arrows):
            arrows.append({"position": [9, 0, round(finish_z - 60, 1)], "isLevelUp": False})
        if not rocks:
            rocks.append({"position": [-10, 0, round(finish_z - 40, 1)], "size": [2, 2, 2]})
    if n in HAZARDS:
        fit_hazards(n, HAZARDS[n], gates, rocks, bombs, movers)
    line_z = finish_z + 24
    fleet_z = finish_z + 54
    ships = FLEETS[n]
    fleet = []
    for k, t in enumerate(ships):
        row, col = divmod(k, 4)
        count_in_row = min(4, len(ships) - row * 4)
        x = (col - (count_in_row - 1) / 2) * 6
        fleet.append({"type": t, "position": [x, 0, row * 7], "yaw": 180})
    end_z = fleet_z + 60
    sub = [{"subLevelIndex": i, "fromZ": round(i * finish_z / 3), "toZ": round((i + 1) * finish_z / 3)} for i in range(3)]
    return {
        "format": 1,
        "track": {"length": track_len, "width": 26},
        "formation": {"position": [0, 0, start_z], "forwardSpeed": speed, "captainSize": [2, 3, 2], "slots": SLOTS},
        "battleLine": {"refNo": 7, "places": [[(i - 6) * 3, 0, line_z] for i in range(13)]},
        "gates": gates, "arrows": arrows, "coins": coins, "obstacles": rocks, "bombs": bombs, "sideMovers": movers,
        "finishLine": {"position": [0, 1.5, finish_z], "size": [26, 4, 1]},
        "enemyFleet": {"position": [0, 0, fleet_z], "ships": fleet},
        "cameras": {
            "idle": {"position": [0, 7, -10], "lookAt": [0, 0, 12], "fieldOfView": 55, "followCrew": True},
            "parkour": {"position": [0, 16, -16], "lookAt": [0, 0, 26], "fieldOfView": 60, "followCrew": True},
            "battle": {"position": [6, 20, line_z - 24], "lookAt": [0, 0, line_z + 15], "fieldOfView": 58},
            "endGame": {"position": [0, 8, end_z - 18], "lookAt": [0, 1, end_z], "fieldOfView": 50},
        },
        "endScene": {"position": [0, 0, end_z], "chest": [0, 0, 0], "pirates": [[-3, 0, 1], [3, 0, 1]]},
        "subLevels": sub,
    }

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "levels")

for n in range(1, 21):
    with open(os.path.join(OUT, f"Level_{n}.json"), "w") as f:
        f.write(json.dumps(level(n), indent=2) + "\n")
