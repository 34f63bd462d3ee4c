# Lays out the classic target chain (targets.json) once; the game only reads the JSON.
# Each level's stretch starts ahead of its start point and wanders inside the landscape, away from the
# lake, with spacing that leaves the classic pilot (ClassicProof.cs, about 13.5 m/s on the way) a margin of
# about 1.35 on the level's time; LevelProofTests drives every level to prove it.
import json, math, random

W, D, MARGIN = 500.0, 400.0, 32.0
LAKE, LAKE_CLEAR = (150.0, 300.0), 48.0
STARTS = [(476, 105, -510), (36, 187, 104), (385, 139, 7), (236, 201, 26), (60, 233, 98), (462, 349, -96),
          (254, 369, 153), (241, 215, -161), (474, 153, -87), (413, 342, 251), (476, 105, -510), (342, 334, -26),
          (36, 187, 104), (115, 23, -298), (212, 23, 13)]
LIMITS = [40, 50, 80, 70, 70, 75, 110, 90, 100, 130, 140, 130, 150, 160, 210]
SPEED = 13.5

def forward(yaw):
    r = math.radians(yaw)
    return (math.sin(r), math.cos(r))  # the models' noses point along their local +Z

def inside(p):
    return MARGIN <= p[0] <= W - MARGIN and MARGIN <= p[1] <= D - MARGIN

def clear_of_lake(a, b):
    for t in (0.0, 0.25, 0.5, 0.75, 1.0):
        x, z = a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t
        if math.hypot(x - LAKE[0], z - LAKE[1]) < LAKE_CLEAR:
            return False
    return True

def stretch(n, count, extra=0):
    rng = random.Random(1000 + n)
    x, z, yaw = STARTS[n]
    budget = LIMITS[n] / 1.15 * SPEED * 0.85
    seg = min(150.0, budget / count)
    pos, heading, out = (float(x), float(z)), float(yaw), []
    for k in range(count + extra):
        turn = 0.0 if k == 0 else rng.uniform(-40.0, 40.0)
        for attempt in range(48):
            h = heading + turn + (attempt // 2) * (15.0 if attempt % 2 == 0 else -15.0)
            f = forward(h)
            nxt = (pos[0] + f[0] * seg, pos[1] + f[1] * seg)
            if inside(nxt) and clear_of_lake(pos, nxt):
                heading = h
                break
        else:
            raise SystemExit(f"level {n}: no room for target {k}")
        out.append([round(nxt[0], 1), round(nxt[1], 1)])
        pos = nxt
    return out

chain = []
for n in range(15):
    chain += stretch(n, n + 3, extra=1 if n == 14 else 0)
assert len(chain) == 151, len(chain)
with open("targets.json", "w") as f:
    json.dump({"landscape": [W, D], "targets": chain}, f, indent=None, separators=(",", ":"))
    f.write("\n")
print(len(chain), "targets")
