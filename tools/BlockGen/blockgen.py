#!/usr/bin/env python3
"""Writes the corridor's landscape blocks as object templates under assets/Blocks/.

Every block is laid out here in a few lines of design (ground, side boundaries, obstacle rows, bot paths),
then written out as a readable .template file. The script also checks that every bot path keeps clear of
every obstacle and stays between y 10 and 215, and that no path turns harder than the worst-turning drone
of the catalogue manages at full throttle (see "How hard a path may turn" below). It also writes the block
catalogue and the career levels with their timers (see levels_xml).

    python3 tools/BlockGen/blockgen.py            # writes assets/Blocks/*.template
    python3 tools/BlockGen/blockgen.py --check    # checks only
"""
import math
import os
import random
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Blocks")
DRONES = os.path.join(ROOT, "assets", "Data", "DronesDataXML.xml")

ENV_LAYER = 8        # GameLayers.Environment
TRIGGER_LAYER = 10   # GameLayers.Triggers
HALF_WIDTH = 300.0   # the boundaries' inner faces stand at x = +-HALF_WIDTH
FLY_MIN, FLY_MAX = 10.0, 215.0
CLEARANCE = 18.0     # a bot path keeps this far from every solid box


# ------------------------------------------------------------------------------------------------------
# How hard a path may turn: what the worst-turning drone manages at full throttle
# ------------------------------------------------------------------------------------------------------
#
# The drone's body has one drag for all three axes, so at a steady speed its sideways speed over its forward
# speed is its steering acceleration over its thrust. From the flight code (Drone.cs, DroneController.cs):
#   thrust      ((power div 10)^2 + 60 + power div 2) * 33                       units/s^2 at full throttle
#   drag        max(27.5 * (v / 50)^2 / 100, 8) per second, the same on every axis; top speed where it meets the thrust
#   sideways    gain * stick * curve(speed 40..300) * fade(1 at 250 .. 0.6 at 500) * handling, times the fixed step
#               0.02 times 500 per unit, over the mass 2.5: an acceleration of 4 * that
#   vertical    the same with curve(speed 40..250), no fade, divided by 1.25
#   gain*stick  12 * 0.5 = 6 on the stick and keys, 12.75 * 0.4 = 5.1 at full tilt (default sensitivity): the tilt counts
# Every drone of the catalogue is worked out and the worst one sets the limit; a path may use FLYABLE of it, the
# rest is the time the stick and the body take to answer. A bend may change the slope by no more than the limit:
# from straight ahead to the full turn, never from a full turn one way to a full turn the other. The game's tests
# fly every block's gentlest path with the real flight model and that drone (tests/.../BlockFlightTests.cs).
FLYABLE = 0.8
WEAKEST_STEERING = 12.75 * 0.4
FIXED_STEP, MASS, FORCE_PER_UNIT = 0.02, 2.5, 500.0
HANDLING_KEYS = ((0.0, 0.35), (0.5, 0.8), (1.0, 1.0))


def _lin(x, x1, y1, x2, y2):
    return y1 + (x - x1) * (y2 - y1) / (x2 - x1)


def _handling_curve(t):
    """The handling curve: keys with flat tangents, so each span eases in and out."""
    if t <= HANDLING_KEYS[0][0]:
        return HANDLING_KEYS[0][1]
    for (a, va), (b, vb) in zip(HANDLING_KEYS, HANDLING_KEYS[1:]):
        if t <= b:
            u = (t - a) / (b - a)
            return va + (vb - va) * (3 * u * u - 2 * u * u * u)
    return HANDLING_KEYS[-1][1]


def _thrust(power):
    return ((power // 10) ** 2 + 60 + power // 2) * 33.0


def _drag(speed):
    return max(27.5 * (speed / 50.0) ** 2 / 100.0, 8.0)


def top_speed(power):
    """Where thrust and drag meet, stepped the way the physics steps."""
    v, a = 0.0, _thrust(power)
    for _ in range(3000):
        v = (v + a * FIXED_STEP) * max(0.0, 1.0 - _drag(v) * FIXED_STEP)
    return v


def turn_rates(power, handling):
    """Sideways and vertical units per unit forward at top speed, full steering of the weakest scheme."""
    v = top_speed(power)
    to_accel = FIXED_STEP * FORCE_PER_UNIT / MASS
    side_curve = min(1.0, max(0.0, _handling_curve(_lin(v, 40, 0, 300, 1))))
    fade = min(1.0, max(0.6, _lin(v, 250, 1, 500, 0.6)))
    up_curve = min(1.0, max(0.0, _handling_curve(_lin(v, 40, 0, 250, 1))))
    side = WEAKEST_STEERING * side_curve * fade * handling * to_accel
    up = WEAKEST_STEERING * up_curve * handling / 1.25 * to_accel
    return side / _thrust(power), up / _thrust(power)


def read_drones(with_class=False):
    import xml.etree.ElementTree as ET
    out = []
    for d in ET.parse(DRONES).getroot():
        row = (d.findtext("ID"), int(d.findtext("Power")), int(d.findtext("Handling")))
        out.append(row + (d.findtext("Class"),) if with_class else row)
    return out


def worst_turner():
    """(id, sideways rate, vertical rate) of the drone that turns least per unit forward."""
    rates = [(i,) + turn_rates(p, h) for (i, p, h) in read_drones()]
    return min(rates, key=lambda r: min(r[1], r[2]))


WORST = worst_turner()
MAX_SIDE = FLYABLE * WORST[1]   # units sideways per unit forward
MAX_UP = FLYABLE * WORST[2]     # units up or down per unit forward

# ------------------------------------------------------------------------------------------------------
# Pickups and hazards: where they go and what keeps them fair
# ------------------------------------------------------------------------------------------------------
#
# A pickup line runs straight along z from its generator (0, -45, +45, -90, ...), so it goes on a straight stretch of
# a path, where the pilot who follows the path flies through every pickup. In a star run every line is laid and its
# pickups are stars (worth 1, or 5 for the big sizes); every career block offers STARS_PER_BLOCK on one path, so
# any level's star target (at most about 4 a block) is in reach. Hazards (the game's pool holds their models):
#   rocks      fall from ROCK_HEIGHT at twice the world's pull onto a path, fired when the drone is ROCK_REACH away, so
#              the first is at flying height about as the drone arrives; another path keeps clear of the column
#   birds      released BIRD_LEAD ahead of the drone; they home in, and fly straight on once the drone is close
#   aeroplanes come down a lane at 600 from 400 beyond the generator, fired PLANE_REACH away (1100 of closing,
#              over a second), at a height in PLANE_HEIGHTS; a path keeps out of the lane
STARS_PER_BLOCK = 5
ROCK_HEIGHT, ROCK_REACH, ROCK_RADIUS, GRAVITY = 180.0, 800.0, 2.7 * 5, 9.81
BIRD_LEAD = 900.0
PLANE_REACH, PLANE_HALF_SPAN = 700.0, 22.0
PLANE_HEIGHTS = (50.0, 170.0)  # within the flying space, where the player sees them coming
WORST_POWER = 40


def line_offset(i):
    """z of the i-th pickup of a line, from its generator: 0, -45, +45, -90, +90, ..."""
    return (1 if i % 2 == 0 else -1) * ((i + 1) // 2) * 45.0


def line_reach(n):
    """How far a line of n pickups reaches either side of its generator."""
    return max(abs(line_offset(i)) for i in range(n))


def path_at(pts, z):
    if z <= pts[0][2]:
        return pts[0][0], pts[0][1]
    for a, b in zip(pts, pts[1:]):
        if z <= b[2]:
            t = (z - a[2]) / max(b[2] - a[2], 1e-3)
            return a[0] + (b[0] - a[0]) * t, a[1] + (b[1] - a[1]) * t
    return pts[-1][0], pts[-1][1]


def straight_spot(pts, z, half, limit, tol):
    """(x, y, z) of the stretch nearest z over which the path stays within tol of one point for `half` either side."""
    for dz in sorted(range(-1500, 1501, 10), key=abs):
        zc = z + dz
        if abs(zc) + half > limit:
            continue
        x, y = path_at(pts, zc)
        zz = zc - half
        ok = True
        while zz <= zc + half:
            px, py = path_at(pts, zz)
            if abs(px - x) > tol[0] or abs(py - y) > tol[1]:
                ok = False
                break
            zz += 5
        if ok:
            return round(x, 1), round(y, 1), float(zc)
    return None


PAL = {
    "grass": "#4F8E3E", "grass_dry": "#8A9A48", "grass_dark": "#3A6E3E", "sand": "#B89A66",
    "rock": "#8A7562", "rock_dark": "#615649", "rock_red": "#A5643F", "stone": "#B7AE9C",
    "trunk": "#7A5236", "leaf": "#3E8A4C", "leaf_light": "#62A851", "leaf_dark": "#2E6B40",
    "steel": "#C0493A", "concrete": "#9DA3AA", "glass": "#6F93B8", "water": "#4C8FC4",
    "hill": "#6FA35B", "hill_far": "#86AE74", "snow": "#EEF2F4", "flower": "#E7C24A",
    # lamps (drawn unlit, full colour): what the obstacles show of themselves at night
    "lamp": "#FFE7A8", "beacon": "#FF3B2A", "window": "#FFD27A", "flame": "#FF8A2A", "brazier": "#4A403A",
}


def _keys_at(keys, z):
    """The value at z of (z, value) keys joined by straight lines, held flat beyond the ends."""
    if z <= keys[0][0]:
        return keys[0][1]
    for (za, va), (zb, vb) in zip(keys, keys[1:]):
        if z <= zb:
            return va if zb == za else va + (vb - va) * (z - za) / (zb - za)
    return keys[-1][1]


def shade(colour, amount):
    """The palette colour made lighter (amount > 0) or darker."""
    c = PAL.get(colour, colour).lstrip("#")
    rgb = [int(c[i:i + 2], 16) for i in (0, 2, 4)]
    rgb = [max(0, min(255, int(round(v * (1 + amount))))) for v in rgb]
    return "#%02X%02X%02X" % tuple(rgb)


def f(v):
    s = ("%.2f" % v).rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def vec(x, y, z):
    return "%s,%s,%s" % (f(x), f(y), f(z))


class Block:
    def __init__(self, name, length, ground="grass", note=""):
        self.name, self.length, self.ground, self.note = name, float(length), ground, note
        self.solids = []     # (group, name, shape, pos, scale, rot, colour, tag, collider_scale)
        self.scenery = []    # (name, shape, pos, scale, rot, colour, glow)
        self.fires = []      # (name, pos): braziers with a flickering light
        self.paths = {}      # name -> [(x, y, z)]
        self.routes = {}     # name -> how route() found the path, to find it again round moving pieces
        self.extra = []      # raw xml lines under the root (gates and such)
        self.openings = []   # wall gaps and arch openings: (x0, x1, y0, y1, z, depth)
        self.life = Life(self)  # wind zones, near-miss volumes, lanes, moving pieces, tutorial volumes
        self.lines = []      # pickup lines: (name, path, x, y, z, kind, size, min, max, probability)
        self.rock_drops = [] # falling rocks: (name, x, z, min, max, probability)
        self.birds = []      # (name, x, y, z)
        self.planes = []     # (name, x, z)
        self.lines_off_paths = {}  # lines the drone flies where no bot path goes (the start): name -> points
        self.counter = {}
        self.problems = []   # found while laying the block out

    def _n(self, base):
        self.counter[base] = self.counter.get(base, 0) + 1
        return "%s_%02d" % (base, self.counter[base])

    # ---- primitives ---------------------------------------------------------------------------------
    def solid(self, group, base, shape, pos, scale, colour, tag="EnvBlock", rot=(0, 0, 0), col=(1, 1, 1)):
        self.solids.append((group, self._n(base), shape, pos, scale, rot, PAL.get(colour, colour), tag, col))

    def deco(self, base, shape, pos, scale, colour, rot=(0, 0, 0), glow=0.0):
        self.scenery.append((self._n(base), shape, pos, scale, rot, PAL.get(colour, colour), glow))

    # ---- lights: how the obstacles read at night ------------------------------------------------------
    # Lamps are small unlit shapes in full colour, drawn only: a red beacon on everything tall, warm lamps
    # framing every opening a path goes through, lit windows on the towers. Fires are braziers with a real,
    # flickering light (FireLightControl) that lights what stands round them; the renderer takes the eight
    # lights nearest the camera, so a block keeps to a few.
    def lamp(self, pos, colour="lamp", size=5.0):
        self.deco("Lamp", "Sphere", pos, (size, size, size), colour, glow=1.0)

    def beacon(self, pos):
        self.deco("Beacon", "Sphere", pos, (9, 9, 9), "beacon", glow=1.0)

    def fire(self, x, z, y=0.0):
        self.fires.append((self._n("Fire"), (x, y, z)))

    def clear_at(self, p):
        for (bn, x0, y0, z0, x1, y1, z1) in self.boxes():
            if x0 - CLEARANCE < p[0] < x1 + CLEARANCE and y0 - CLEARANCE < p[1] < y1 + CLEARANCE and z0 - CLEARANCE < p[2] < z1 + CLEARANCE:
                return False
        return True

    def route(self, name, lane, ys=(), gates=(), step=50, spare=4.0):
        """The gentlest line near `lane` that the worst-turning drone flies flat out, found by search.

        `lane` is the x the line would rather keep: a number, or (z, x) keys joined by straight lines. `ys` are
        (z, y) keys for its height (100 at both ends). Every `step` units forward the line may move sideways by
        no more than the turn limit allows and may bend by no more than that; it keeps CLEARANCE plus `spare`
        from every solid and passes each of `gates` ((z, lowest x, highest x): where the line must be at that z).
        Among such lines it takes the one closest to its lane with the fewest bends.
        """
        self.routes[name] = dict(lane=lane, ys=ys, gates=gates, step=step, spare=spare)
        h = self.length / 2
        z0, z1 = -h + 20, h - 20
        n = int((z1 - z0) // step)   # legs at least `step` long, so that whole grid steps fit the limit
        zs = [z0 + (z1 - z0) * i / n for i in range(n + 1)]
        dz = zs[1] - zs[0]
        ykeys = [(z0, 100.0)] + sorted((float(z), float(y)) for z, y in ys) + [(z1, 100.0)]
        lkeys = [(z0, float(lane))] if not isinstance(lane, (list, tuple)) else sorted((float(z), float(x)) for z, x in lane)
        y_at = lambda z: _keys_at(ykeys, z)
        lane_at = lambda z: _keys_at(lkeys, z)
        grid = 4
        xs = list(range(-(int(HALF_WIDTH) - 28), int(HALF_WIDTH) - 27, grid))
        moves = [d for d in range(-64, 65, grid) if abs(d) <= MAX_SIDE * dz + 1e-9]
        sub = 10
        # free[k][j]: the point at the k-th sample forward (every dz / sub) and x = xs[j] keeps its distance
        samples = [z0 + (z1 - z0) * k / (n * sub) for k in range(n * sub + 1)]
        free = [[True] * len(xs) for _ in samples]
        keep = CLEARANCE + spare
        for (bn, bx0, by0, bz0, bx1, by1, bz1) in self.boxes():
            for k, z in enumerate(samples):
                if not (bz0 - keep < z < bz1 + keep):
                    continue
                y = y_at(z)
                if not (by0 - keep < y < by1 + keep):
                    continue
                row = free[k]
                for j, x in enumerate(xs):
                    if bx0 - keep < x < bx1 + keep:
                        row[j] = False

        def clear(i, ja, jb):
            for k in range(sub + 1):
                j = int(round(ja + (jb - ja) * k / sub))
                if not free[i * sub + k][j]:
                    return False
            return True

        must = {}
        for (gz, lo, hi) in gates:
            must[min(range(n + 1), key=lambda i: abs(zs[i] - gz))] = (lo, hi)
        inside = lambda i, x: i not in must or must[i][0] <= x <= must[i][1]
        inf = float("inf")
        cost = {}
        back = []
        for j, x in enumerate(xs):
            if free[0][j] and inside(0, x):
                cost[(j, 0)] = abs(x - lane_at(zs[0]))
        for i in range(n):
            nxt, came = {}, {}
            for (j, d), c in cost.items():
                for d2 in moves:
                    if abs(d2 - d) > MAX_SIDE * dz + 1e-9:
                        continue
                    j2 = j + d2 // grid
                    if j2 < 0 or j2 >= len(xs) or not inside(i + 1, xs[j2]) or not clear(i, j, j2):
                        continue
                    c2 = c + abs(xs[j2] - lane_at(zs[i + 1])) + 2.0 * abs(d2 - d) + 0.5 * abs(d2)
                    if c2 < nxt.get((j2, d2), inf):
                        nxt[(j2, d2)] = c2
                        came[(j2, d2)] = (j, d)
            if not nxt:
                self.problems.append("%s: %s finds no way through near z %s" % (self.name, name, f(zs[i])))
                self.paths[name] = [(lane_at(z0), 100.0, z0), (lane_at(z0), 100.0, z1)]
                return
            cost = nxt
            back.append(came)
        state = min(cost, key=lambda s_: cost[s_])
        line = [state]
        for came in reversed(back):
            state = came[state]
            line.append(state)
        line.reverse()
        pts = [(float(xs[j]), y_at(z), z) for (j, _), z in zip(line, zs)]
        # keep only the corners
        out = [pts[0]]
        for a, b, c in zip(pts, pts[1:], pts[2:]):
            s1 = ((b[0] - a[0]) / (b[2] - a[2]), (b[1] - a[1]) / (b[2] - a[2]))
            s2 = ((c[0] - b[0]) / (c[2] - b[2]), (c[1] - b[1]) / (c[2] - b[2]))
            if abs(s1[0] - s2[0]) > 1e-6 or abs(s1[1] - s2[1]) > 1e-6:
                out.append(b)
        out.append(pts[-1])
        self.paths[name] = [(x, round(y, 2), round(z, 2)) for (x, y, z) in out]

    def thread(self, name, gates, half=40):
        """A path that crosses each wall square through its opening: gates are (z, x, y)."""
        pts = []
        for (z, x, y) in gates:
            pts += [(x, y, z - half), (x, y, z + half)]
        self.path(name, pts)

    def path(self, name, points):
        h = self.length / 2
        pts = [(points[0][0], 100.0, -h + 20)] + [tuple(map(float, p)) for p in points] + [(points[-1][0], 100.0, h - 20)]
        self.paths[name] = pts

    # ---- landscape pieces ---------------------------------------------------------------------------
    def boundaries(self, rnd, colour="rock", hills=True, inner=HALF_WIDTH, z0=None, z1=None, height=(260, 340)):
        """Rock walls on both sides (tagged EnvBoundary), with hills behind them."""
        h = self.length / 2
        z0 = -h if z0 is None else z0
        z1 = h if z1 is None else z1
        seg = 200.0
        n = max(1, int(round((z1 - z0) / seg)))
        seg = (z1 - z0) / n
        for side in (-1, 1):
            for i in range(n):
                z = z0 + seg * (i + 0.5)
                # a low ledge at the corridor's edge, a tall crag behind it, a peak on top: a stepped cliff
                ledge = rnd.uniform(90, 170)
                w = rnd.uniform(40, 70)
                self.solid("Boundaries", "Ledge", "Box", (side * (inner + w / 2), ledge / 2, z), (w, ledge, seg + 4),
                           shade(colour, rnd.uniform(-0.08, 0.08)), tag="EnvBoundary")
                ht = rnd.uniform(*height)
                w2 = rnd.uniform(80, 130)
                self.solid("Boundaries", "Crag", "Box", (side * (inner + w + w2 / 2 - 5), ht / 2, z + rnd.uniform(-20, 20)),
                           (w2, ht, seg * rnd.uniform(0.8, 1.05)), shade(colour, rnd.uniform(-0.15, 0.05)), tag="EnvBoundary",
                           rot=(0, rnd.uniform(-4, 4), 0))
                pk = rnd.uniform(60, 140)
                self.deco("Peak", "Cone", (side * (inner + w + w2 / 2), ht + pk / 2 - 5, z), (w2 * 1.3, pk, seg * 0.9),
                          shade(colour, rnd.uniform(-0.2, 0)), rot=(0, rnd.uniform(0, 45), 0))
            if hills:
                for i in range(n):
                    z = z0 + seg * (i + 0.5) + rnd.uniform(-60, 60)
                    ht = rnd.uniform(260, 480)
                    w = rnd.uniform(260, 420)
                    self.deco("Hill", "Cone", (side * (inner + 200 + rnd.uniform(0, 160)), ht / 2, z), (w, ht, w),
                              rnd.choice(["hill", "hill_far", colour]), rot=(0, rnd.uniform(0, 60), 0))

    def pillar(self, x, z, r=18, ht=260, colour="stone"):
        self.solid("Obstacles", "Pillar", "Cylinder", (x, ht / 2, z), (2 * r, ht, 2 * r), colour, col=(0.9, 1, 0.9))
        self.deco("PillarCap", "Box", (x, ht + 4, z), (2.4 * r, 8, 2.4 * r), "stone")
        self.beacon((x, ht + 12, z))
        # a lamp band at flying height on the face the drones come at
        self.lamp((x, 100, z - r - 1), size=6)

    def tower(self, x, z, w=60, d=60, ht=320, colour="concrete"):
        self.solid("Obstacles", "Tower", "Box", (x, ht / 2, z), (w, ht, d), colour)
        self.deco("TowerTop", "Box", (x, ht + 10, z), (w * 0.6, 20, d * 0.6), "glass")
        self.beacon((x, ht + 25, z))
        # two rows of lit windows on the face towards the drones
        for wy in (70, 150):
            self.deco("Windows", "Box", (x, wy, z - d / 2 - 0.6), (w * 0.7, 10, 1), "window", glow=0.85)

    def rock(self, x, z, s, colour="rock"):
        self.solid("Obstacles", "Boulder", "Sphere", (x, s * 0.3, z), (s, s * 0.75, s), colour, col=(0.8, 0.8, 0.8),
                   rot=(0, (x * 7 + z) % 90, 0))

    def tree(self, x, z, ht=90, colour="leaf"):
        self.solid("Obstacles", "Trunk", "Cylinder", (x, ht * 0.2, z), (8, ht * 0.4, 8), "trunk", col=(0.9, 1, 0.9))
        self.solid("Obstacles", "Crown", "Cone", (x, ht * 0.65, z), (ht * 0.45, ht * 0.7, ht * 0.45), colour, col=(0.7, 1, 0.7))

    def wall(self, z, gaps, top=260, thick=30, colour="stone", x0=-HALF_WIDTH, x1=HALF_WIDTH):
        """A wall across the corridor with rectangular gaps [(xa, xb, ya, yb)], built from boxes around them."""
        gaps = sorted(gaps)
        x = x0
        for (ga, gb, ya, yb) in gaps:
            self.openings.append((ga, gb, ya, yb, z, thick))
            # lamps round the opening, on the face the drones come at: its corners, and the middle of its top
            # and bottom edges when it is wide
            edge = [(ga, ya), (gb, ya), (ga, yb), (gb, yb)]
            if gb - ga > 100:
                edge += [((ga + gb) / 2, ya), ((ga + gb) / 2, yb)]
            for (lx, ly) in edge:
                if ly < top:
                    self.lamp((lx, max(ly, 5), z - thick / 2 - 2), size=10)
            if ga > x:
                self.solid("Obstacles", "Wall", "Box", ((x + ga) / 2, top / 2, z), (ga - x, top, thick), colour)
            if ya > 0:
                self.solid("Obstacles", "WallSill", "Box", ((ga + gb) / 2, ya / 2, z), (gb - ga, ya, thick), colour)
            if yb < top:
                self.solid("Obstacles", "WallLintel", "Box", ((ga + gb) / 2, (yb + top) / 2, z), (gb - ga, top - yb, thick), colour)
            x = gb
        if x < x1:
            self.solid("Obstacles", "Wall", "Box", ((x + x1) / 2, top / 2, z), (x1 - x, top, thick), colour)

    def arch(self, x, z, inner_w=120, inner_h=130, leg=26, colour="stone", depth=30):
        self.openings.append((x - inner_w / 2, x + inner_w / 2, 0, inner_h, z, depth))
        for side in (-1, 1):
            self.solid("Obstacles", "ArchLeg", "Box", (x + side * (inner_w / 2 + leg / 2), (inner_h + leg) / 2, z),
                       (leg, inner_h + leg, depth), colour)
            self.lamp((x + side * inner_w / 2, inner_h, z - depth / 2 - 2), size=7)
            self.lamp((x + side * inner_w / 2, 4, z - depth / 2 - 2), size=7)
        self.solid("Obstacles", "ArchTop", "Box", (x, inner_h + leg / 2, z), (inner_w + 2 * leg, leg, depth), colour)

    def bridge(self, z, y0, y1, colour="steel", width=60, pylons=True):
        """A deck across the corridor between heights y0 and y1."""
        self.solid("Obstacles", "Deck", "Box", (0, (y0 + y1) / 2, z), (2 * HALF_WIDTH, y1 - y0, width), colour)
        self.deco("Rail", "Box", (0, y1 + 4, z - width / 2 + 2), (2 * HALF_WIDTH, 8, 3), "concrete")
        self.deco("Rail", "Box", (0, y1 + 4, z + width / 2 - 2), (2 * HALF_WIDTH, 8, 3), "concrete")
        # a row of lamps under the deck's near edge marks how low it comes
        for lx in range(-250, 251, 100):
            self.lamp((lx, y0 - 3, z - width / 2 - 1), size=6)
        if pylons:
            for x in (-HALF_WIDTH + 15, HALF_WIDTH - 15):
                self.solid("Obstacles", "Pylon", "Box", (x, y0 / 2, z), (30, y0, width * 0.8), "concrete")

    def ridge(self, z0, z1, x=0, w=70, ht=300, colour="rock"):
        self.solid("Obstacles", "Ridge", "Box", (x, ht / 2, (z0 + z1) / 2), (w, ht, z1 - z0), colour)
        self.lamp((x, 100, z0 - 1), size=8)
        for bz in range(int(z0) + 50, int(z1), 300):
            self.beacon((x, ht + 8, bz))
        self.deco("RidgeTop", "Cone", (x, ht + 20, (z0 + z1) / 2), (w * 1.2, 60, (z1 - z0) * 0.9), "rock_dark")

    def meadow_deco(self, rnd, count, keep_clear=200, colours=("leaf_light", "leaf", "flower")):
        h = self.length / 2
        for _ in range(count):
            x = rnd.choice([-1, 1]) * rnd.uniform(keep_clear, HALF_WIDTH - 20)
            z = rnd.uniform(-h + 40, h - 40)
            s = rnd.uniform(6, 16)
            self.deco("Bush", "Sphere", (x, s * 0.3, z), (s * 1.6, s, s * 1.6), rnd.choice(colours))

    def patches(self, rnd, count, colour):
        h = self.length / 2
        for _ in range(count):
            w = rnd.uniform(60, 180)
            d = rnd.uniform(100, 300)
            self.deco("Patch", "Plane", (rnd.uniform(-HALF_WIDTH + w / 2, HALF_WIDTH - w / 2), 0.3, rnd.uniform(-h + d / 2, h - d / 2)),
                      (w, 1, d), colour, rot=(0, rnd.uniform(-20, 20), 0))

    # ---- checks -------------------------------------------------------------------------------------
    def boxes(self):
        out = []
        for (group, name, shape, pos, scale, rot, colour, tag, col) in self.solids:
            # rotated pieces are only the boundaries (a few degrees): grow their box a little
            grow = 1.0 + (0.06 if any(rot) else 0)
            sx, sy, sz = scale[0] * col[0], scale[1] * col[1], scale[2] * col[2]
            if abs(rot[2]) == 90:
                sx, sy = sy, sx
            hx, hy, hz = (sx * grow / 2, sy / 2, sz * grow / 2)
            cy = pos[1] if shape != "Sphere" else pos[1]
            out.append((name, pos[0] - hx, cy - hy, pos[2] - hz, pos[0] + hx, cy + hy, pos[2] + hz))
        # a moving piece counts as everything it sweeps
        out += self.life.swept_boxes()
        return out

    def check(self):
        problems = list(self.problems)
        boxes = self.boxes()
        for pname, pts in self.paths.items():
            for a, b in zip(pts, pts[1:]):
                n = max(2, int(math.dist(a, b) / 8))
                for i in range(n + 1):
                    t = i / n
                    p = [a[k] + (b[k] - a[k]) * t for k in range(3)]
                    if p[1] < FLY_MIN or p[1] > FLY_MAX or abs(p[0]) > HALF_WIDTH - 10:
                        problems.append("%s: %s leaves the flying space at %s" % (self.name, pname, vec(*p)))
                        break
                    for (bn, x0, y0, z0, x1, y1, z1) in boxes:
                        if x0 - CLEARANCE < p[0] < x1 + CLEARANCE and y0 - CLEARANCE < p[1] < y1 + CLEARANCE and z0 - CLEARANCE < p[2] < z1 + CLEARANCE:
                            problems.append("%s: %s hits %s near %s" % (self.name, pname, bn, vec(*p)))
                            break
                    else:
                        continue
                    break
            # flyable flat out by the worst-turning drone: legs no steeper, bends no sharper than it manages
            prev = None
            for a, b in zip(pts, pts[1:]):
                dz = b[2] - a[2]
                if dz <= 0:
                    problems.append("%s: %s goes backwards at z %s" % (self.name, pname, f(a[2])))
                    prev = None
                    continue
                slope = ((b[0] - a[0]) / dz, (b[1] - a[1]) / dz)
                if abs(slope[0]) > MAX_SIDE + 1e-9 or abs(slope[1]) > MAX_UP + 1e-9:
                    problems.append("%s: %s turns too hard between z %s and %s (%.2f sideways, %.2f up per unit; at most %.2f, %.2f)"
                                    % (self.name, pname, f(a[2]), f(b[2]), slope[0], slope[1], MAX_SIDE, MAX_UP))
                if prev is not None and (abs(slope[0] - prev[0]) > MAX_SIDE + 1e-9 or abs(slope[1] - prev[1]) > MAX_UP + 1e-9):
                    problems.append("%s: %s bends too sharply at z %s" % (self.name, pname, f(a[2])))
                prev = slope
        if not self.paths and self.name != "EB_DEF":  # the start block has none on purpose
            problems.append("%s: no bot path" % self.name)
        return problems

    # ---- pickups and hazards ------------------------------------------------------------------------
    def _pts(self, name):
        return self.paths[name] if name in self.paths else self.lines_off_paths[name]

    def path_at(self, name, z):
        """(x, y) of a path at z, held level before its first point and after its last."""
        return path_at(self._pts(name), z)

    def line(self, path, z, kind="Cash", size="CashSmall", counts=(5, 7), probability=70, span_tol=(3.0, 2.0), required=True):
        """A pickup line on `path`, on the straightest stretch near z that its longest line fits (False when none does)."""
        mn, mx = counts
        # A shorter line, or one a little off a gently bending path, before none at all.
        spot = None
        for tol in (span_tol, (5.0, 3.0)):
            for n in range(mx, mn - 1, -1):
                spot = straight_spot(self._pts(path), z, line_reach(n), self.length / 2 - 150, tol)
                if spot is not None:
                    mx = n
                    break
            if spot is not None:
                break
        if spot is None:
            if required:
                self.problems.append("%s: no straight stretch on %s for a line of %d near z %s" % (self.name, path, mn, f(z)))
            return False
        x, y, zc = spot
        self.lines.append((self._n("Line"), path, x, y, zc, kind, size, mn, mx, probability))
        return True

    def drop_rocks(self, path, z, counts=(3, 5), probability=70):
        """Rocks falling onto `path` at z: the column stands over the path, another path must keep clear of it."""
        x, _ = self.path_at(path, z)
        self.rock_drops.append((self._n("Rocks"), x, z, counts[0], counts[1], probability))

    def bird(self, path, z, y=140.0):
        """A bird released at z over `path`, when the drone is BIRD_LEAD before it."""
        x, _ = self.path_at(path, z)
        self.birds.append((self._n("Bird"), x, y, z))

    def aeroplane(self, x, z):
        """An aeroplane down the lane x, launched when the drone is PLANE_REACH from (x, z)."""
        self.planes.append((self._n("Airplane"), x, z))

    def furnishing_xml(self):
        L = ['  <!-- Pickup lines: each runs along z from its generator, 0, -45, +45, ... (tools/BlockGen checks they lie on a path). -->',
             '  <Object name="Pickups">']
        for (name, path, x, y, z, kind, size, mn, mx, prob) in self.lines:
            L.append('    <Object name="%s" position="%s">' % (name, vec(x, y, z)))
            L.append('      <Component type="PickupGenerator"><Set name="pickupType" value="%s"/><Set name="pickupAmt" value="%s"/>'
                     '<Set name="minCount" value="%d"/><Set name="maxCount" value="%d"/><Set name="spawnProbability" value="%d"/></Component>'
                     % (kind, size, mn, mx, prob))
            L.append('    </Object>')
        L.append('  </Object>')
        L.append('  <!-- Hazards: falling rocks, a bird, an aeroplane, each fired once per placement by the player\'s drone. -->')
        L.append('  <Object name="Hazards">')
        for (name, x, z, mn, mx, prob) in self.rock_drops:
            L.append('    <Object name="%s" layer="%d" position="%s">' % (name, TRIGGER_LAYER, vec(x, ROCK_HEIGHT, z)))
            L.append('      <Component type="RockGenerator"><Set name="minCount" value="%d"/><Set name="maxCount" value="%d"/><Set name="spawnProbability" value="%d"/></Component>'
                     % (mn, mx, prob))
            L.append('      <Component type="SphereCollider"><Set name="IsTrigger" value="true"/><Set name="Radius" value="%s"/></Component>' % f(ROCK_REACH))
            L.append('    </Object>')
        for (name, x, y, z) in self.birds:
            L.append('    <Object name="%s" layer="%d" position="%s">' % (name, TRIGGER_LAYER, vec(x, y, z)))
            L.append('      <Component type="BirdGenerator"/>')
            L.append('      <Component type="BoxCollider"><Set name="IsTrigger" value="true"/><Set name="Center" value="%s"/><Set name="Size" value="%s"/></Component>'
                     % (vec(-x, 150 - y, -BIRD_LEAD), vec(2 * HALF_WIDTH, 300, 60)))
            L.append('    </Object>')
        for (name, x, z) in self.planes:
            L.append('    <Object name="%s" layer="%d" position="%s">' % (name, TRIGGER_LAYER, vec(x, 0, z)))
            L.append('      <Component type="AirplaneGenerator"><Set name="minYVal" value="%s"/><Set name="maxYVal" value="%s"/></Component>' % (f(PLANE_HEIGHTS[0]), f(PLANE_HEIGHTS[1])))
            L.append('      <Component type="SphereCollider"><Set name="IsTrigger" value="true"/><Set name="Radius" value="%s"/></Component>' % f(PLANE_REACH))
            L.append('    </Object>')
        L.append('  </Object>')
        return L

    def check_furnishing(self):
        """Pickups lie on a path and clear of everything; each hazard leaves a path clear and gives time to react."""
        problems = []
        h = self.length / 2
        boxes = self.boxes()
        if not 1 <= len(self.lines) <= 3:
            problems.append("%s: %d pickup lines (1 to 3 wanted)" % (self.name, len(self.lines)))
        for (name, path, x, y, z, kind, size, mn, mx, prob) in self.lines:
            for i in range(mx):
                pz = z + line_offset(i)
                px, py = self.path_at(path, pz)
                if abs(px - x) > 5 or abs(py - y) > 3:
                    problems.append("%s: %s's pickup %d is %s off %s" % (self.name, name, i, f(max(abs(px - x), abs(py - y))), path))
                if abs(pz) > h - 60:
                    problems.append("%s: %s reaches past the block's end" % (self.name, name))
                for (bn, x0, y0, z0, x1, y1, z1) in boxes:
                    if x0 - CLEARANCE < x < x1 + CLEARANCE and y0 - CLEARANCE < y < y1 + CLEARANCE and z0 - CLEARANCE < pz < z1 + CLEARANCE:
                        problems.append("%s: %s's pickup %d is inside %s" % (self.name, name, i, bn))
        if self.name not in ("EB_DEF", "EB_FINISH") and self.star_line() < STARS_PER_BLOCK:
            problems.append("%s: its best path offers %d stars in a star run (at least %d wanted)" % (self.name, self.star_line(), STARS_PER_BLOCK))
        reach = ROCK_RADIUS + CLEARANCE
        for (name, x, z, mn, mx, prob) in self.rock_drops:
            column = (x - ROCK_RADIUS, z - 5 - ROCK_RADIUS, x + ROCK_RADIUS, z + 4 + ROCK_RADIUS)
            for (bn, x0, y0, z0, x1, y1, z1) in boxes:
                if x0 < column[2] and x1 > column[0] and z0 < column[3] and z1 > column[1] and y1 > 1:
                    problems.append("%s: %s drops onto %s" % (self.name, name, bn))
            if not any(self.keeps_off(p, x, z - 60, z + 60, reach) for p in self.paths):
                problems.append("%s: every path runs under %s" % (self.name, name))
            for p, pts in self.paths.items():
                lo = min(py for (px, py, pz) in pts if abs(pz - z) < 120) if any(abs(pz - z) < 120 for (px, py, pz) in pts) else 100
                if lo < 2 * ROCK_RADIUS + CLEARANCE and not self.keeps_off(p, x, z - 60, z + 60, reach):
                    problems.append("%s: %s runs low over the rocks %s leaves on the ground" % (self.name, p, name))
            # The first rock is at flying height about when the drone gets there.
            fall = math.sqrt(2 * (ROCK_HEIGHT - 100) / (2 * GRAVITY))
            arrive = ROCK_REACH / top_speed(WORST_POWER)
            if not 0.7 * fall < arrive < 1.4 * fall:
                problems.append("%s: %s's rocks fall for %.1f s, the drone comes in %.1f s" % (self.name, name, fall, arrive))
        for (name, x, y, z) in self.birds:
            for (bn, x0, y0, z0, x1, y1, z1) in boxes:
                if x0 - 30 < x < x1 + 30 and y0 - 30 < y < y1 + 30 and z0 - 30 < z < z1 + 30:
                    problems.append("%s: %s starts inside %s" % (self.name, name, bn))
            if not -h <= z - BIRD_LEAD <= h:
                problems.append("%s: %s's volume is outside the block" % (self.name, name))
        plane_reach = PLANE_HALF_SPAN + 5 + CLEARANCE
        for (name, x, z) in self.planes:
            z0, z1 = max(-h + 20, z - PLANE_REACH - 200), min(h - 20, z + 100)
            if not any(self.keeps_off(p, x, z0, z1, plane_reach) for p in self.paths):
                problems.append("%s: no path keeps out of %s's lane" % (self.name, name))
            if not -h <= z - PLANE_REACH:
                problems.append("%s: %s fires before the block" % (self.name, name))
        return problems

    def keeps_off(self, path, x, z0, z1, distance):
        """True when `path` stays `distance` or more sideways from x between z0 and z1."""
        z = z0
        while z <= z1:
            if abs(self.path_at(path, z)[0] - x) < distance:
                return False
            z += 10
        return True

    def star_line(self):
        """Stars a star run guarantees on this block's best path: the lowest count of each of its lines, at its star worth."""
        best = 0
        for p in list(self.paths) + list(self.lines_off_paths):
            stars = sum(mn * (5 if size in ("CashBig", "GoldBig") else 1) for (_, path, _, _, _, _, size, mn, _, _) in self.lines if path == p)
            best = max(best, stars)
        return best

    # ---- output -------------------------------------------------------------------------------------
    def xml(self):
        h = self.length / 2
        L = []
        L.append('<?xml version="1.0" encoding="utf-8"?>')
        L.append('<!-- %s: %s. Length %s along z, written by tools/BlockGen/blockgen.py. -->' % (self.name, self.note, f(self.length)))
        L.append('<Object name="%s" tag="EnvBlock" layer="%d">' % (self.name, TRIGGER_LAYER))
        L.append('  <Component type="EnvironmentBlock">')
        L.append('    <Set name="BoundsGO" value="@Ground"/>')
        L.append('  </Component>')
        L.append('  <!-- A bot entering the block asks it for its nearest path. -->')
        L.append('  <Component type="BoxCollider">')
        L.append('    <Set name="IsTrigger" value="true"/>')
        L.append('    <Set name="Center" value="%s"/>' % vec(0, 150, 0))
        L.append('    <Set name="Size" value="%s"/>' % vec(2 * HALF_WIDTH, 300, self.length))
        L.append('  </Component>')
        L.append('  <!-- The ground is the bounds object: its length is the block\'s length. -->')
        L.append('  <Object name="Ground" tag="EnvBoundary" layer="%d" scale="%s">' % (ENV_LAYER, vec(1400, 20, self.length)))
        L.append('    <Component type="MeshRenderer"><Set name="Shape" value="Plane"/><Set name="Color" value="%s"/></Component>' % PAL[self.ground])
        L.append('    <Component type="BoxCollider"><Set name="Center" value="0,-0.5,0"/></Component>')
        L.append('  </Object>')
        groups = []
        for s in self.solids:
            if s[0] not in groups:
                groups.append(s[0])
        for g in groups:
            L.append('  <Object name="%s">' % g)
            for (group, name, shape, pos, scale, rot, colour, tag, col) in self.solids:
                if group != g:
                    continue
                rot_attr = ' rotation="%s"' % vec(*rot) if any(rot) else ''
                L.append('    <Object name="%s" tag="%s" layer="%d" position="%s"%s scale="%s">' % (name, tag, ENV_LAYER, vec(*pos), rot_attr, vec(*scale)))
                L.append('      <Component type="MeshRenderer"><Set name="Shape" value="%s"/><Set name="Color" value="%s"/></Component>' % (shape, colour))
                if col == (1, 1, 1):
                    L.append('      <Component type="BoxCollider"/>')
                else:
                    L.append('      <Component type="BoxCollider"><Set name="Size" value="%s"/></Component>' % vec(*col))
                L.append('    </Object>')
            L.append('  </Object>')
        if self.scenery:
            L.append('  <!-- Scenery: drawn, never touched. -->')
            L.append('  <Object name="Scenery">')
            for (name, shape, pos, scale, rot, colour, glow) in self.scenery:
                rot_attr = ' rotation="%s"' % vec(*rot) if any(rot) else ''
                glow_set = '<Set name="Emission" value="%s"/>' % f(glow) if glow else ''
                L.append('    <Object name="%s" position="%s"%s scale="%s"><Component type="MeshRenderer"><Set name="Shape" value="%s"/><Set name="Color" value="%s"/>%s</Component></Object>'
                         % (name, vec(*pos), rot_attr, vec(*scale), shape, colour, glow_set))
            L.append('  </Object>')
        if self.fires:
            L.append('  <!-- Fires: a brazier, its flame and a flickering light. -->')
            L.append('  <Object name="Fires">')
            for (name, pos) in self.fires:
                L.append('    <Object name="%s" position="%s">' % (name, vec(*pos)))
                L.append('      <Object name="Bowl" position="0,9,0" scale="22,18,22"><Component type="MeshRenderer"><Set name="Shape" value="Cylinder"/><Set name="Color" value="%s"/></Component></Object>' % PAL["brazier"])
                L.append('      <Object name="Flame" position="0,28,0" scale="16,24,16"><Component type="MeshRenderer"><Set name="Shape" value="Cone"/><Set name="Color" value="%s"/><Set name="Emission" value="1"/></Component></Object>' % PAL["flame"])
                L.append('      <Object name="Glow" position="0,40,0">')
                L.append('        <Component type="Light"><Set name="Type" value="Point"/><Set name="Color" value="#FFA050"/><Set name="Range" value="170"/><Set name="Intensity" value="2"/></Component>')
                L.append('        <Component type="FireLightControl"/>')
                L.append('      </Object>')
                L.append('    </Object>')
            L.append('  </Object>')
        L.extend(self.extra)
        L.append('  <!-- The bots\' paths: each enters and leaves at height 100. -->')
        L.append('  <Object name="Paths">')
        for pname, pts in self.paths.items():
            L.append('    <Object name="%s">' % pname)
            L.append('      <Component type="WaypointSystem"/>')
            for i, p in enumerate(pts):
                L.append('      <Object name="P%d" position="%s"/>' % (i, vec(*p)))
            L.append('    </Object>')
        L.append('  </Object>')
        L.extend(self.furnishing_xml())
        L.extend(self.life.xml())
        L.append('</Object>')
        return "\n".join(L) + "\n"


# ------------------------------------------------------------------------------------------------------
# The blocks
# ------------------------------------------------------------------------------------------------------

def lanes3(b, ys=(100, 100, 100), xs=(-120, 0, 120), via=None):
    """Three straight paths along the corridor, optionally bent through given points."""
    for name, x, y in zip(("Path_Left", "Path_Mid", "Path_Right"), xs, ys):
        pts = via(x) if via else [(x, y, 0)]
        b.path(name, pts)


def eb_def():
    b = Block("EB_DEF", 1600, "grass", "the start: an open meadow with room for the start grid from z -300 to 50")
    r = random.Random(1)
    b.boundaries(r)
    b.patches(r, 6, "grass_dry")
    b.meadow_deco(r, 30, keep_clear=160)
    # start gantry high above the grid, out of the flying space
    for x in (-HALF_WIDTH + 20, HALF_WIDTH - 20):
        b.deco("GantryLeg", "Box", (x, 130, 100), (16, 260, 16), "concrete")
    b.deco("Gantry", "Box", (0, 255, 100), (2 * HALF_WIDTH, 14, 16), "steel")
    for i in range(7):
        b.deco("GridMark", "Plane", (40 if i % 2 == 0 else -40, 0.4, 50 - 50 * i), (30, 1, 8), "snow")
    b.deco("PlayerMark", "Plane", (0, 0.4, -300), (40, 1, 10), "flower")
    for (x, z) in ((-250, -300), (250, -300), (-250, 60), (250, 60)):
        b.fire(x, z)
    # No bot paths here: a bot takes a block's path as soon as it is inside the block, and a bot with a path
    # moves at once. On the grid the bots must wait for the start; they fly straight ahead through this open
    # meadow and pick up the next block's paths.
    return b


def eb_finish():
    b = Block("EB_FINISH", 1600, "grass", "the finish: a green gate across the corridor, then open meadow to slow down")
    r = random.Random(2)
    b.boundaries(r)
    b.meadow_deco(r, 30, keep_clear=160)
    gz = -400
    for x in (-HALF_WIDTH + 20, HALF_WIDTH - 20):
        b.deco("FinishPost", "Box", (x, 125, gz), (24, 250, 24), "snow")
        b.fire(x * 0.85, gz - 40)
    b.deco("FinishBanner", "Box", (0, 240, gz), (2 * HALF_WIDTH, 20, 10), "snow")
    b.extra += [
        '  <!-- The finish gate: crossing it ends the level. -->',
        '  <Object name="FinishGate" tag="CheckPoint" layer="%d" position="%s">' % (TRIGGER_LAYER, vec(0, 0, gz)),
        '    <Component type="CheckPoint">',
        '      <Set name="_type" value="Finish"/>',
        '      <Set name="CPRend" value="@FinishGate/Curtain:MeshRenderer"/>',
        '    </Component>',
        '    <Component type="BoxCollider"><Set name="IsTrigger" value="true"/><Set name="Center" value="0,130,0"/><Set name="Size" value="%s"/></Component>' % vec(2 * HALF_WIDTH, 260, 40),
        '    <Object name="Curtain" position="0,120,0" scale="%s"><Component type="MeshRenderer"><Set name="Shape" value="Box"/><Set name="Color" value="#00FF00AA"/></Component></Object>' % vec(2 * HALF_WIDTH - 40, 230, 2),
        '  </Object>',
    ]
    lanes3(b)
    return b


def meadow(name, seed, note, trees=0, hills=True, water=False):
    b = Block(name, 1400, "grass", note)
    r = random.Random(seed)
    b.boundaries(r, hills=hills)
    b.patches(r, 5, "grass_dry" if seed % 2 else "grass_dark")
    b.meadow_deco(r, 40, keep_clear=120)
    if water:
        b.deco("Stream", "Plane", (0, 0.5, 0), (2 * HALF_WIDTH, 1, 90), "water", rot=(0, 12, 0))
    placed = 0
    while placed < trees:
        x = r.choice([-1, 1]) * r.uniform(170, 260)
        z = r.uniform(-600, 600)
        b.tree(x, z, r.uniform(70, 110), r.choice(["leaf", "leaf_dark", "leaf_light"]))
        placed += 1
    lanes3(b)
    return b


def pillars_sparse():
    b = Block("EB_PILLARS_SPARSE", 1400, "grass", "six lone stone pillars, far apart")
    r = random.Random(11)
    b.boundaries(r)
    b.meadow_deco(r, 25)
    for (x, z) in ((-60, -350), (150, -100), (-180, 150), (60, 380), (200, 500), (-90, 560)):
        b.pillar(x, z, 20, r.uniform(200, 300))
    b.route("Path_Left", -220)
    b.route("Path_Mid", 20)
    b.route("Path_Right", 120)
    return b


def rocks(name, seed, count, smin, smax, note, ground="grass_dry", canyon=None):
    b = Block(name, 1500, ground, note)
    r = random.Random(seed)
    inner = canyon or HALF_WIDTH
    if canyon:
        b.boundaries(r, colour="rock_red", inner=HALF_WIDTH)
        narrow(b, r, -500, 500, canyon)
    else:
        b.boundaries(r, colour="rock")
    lanes_x = (-110, 0, 110) if not canyon else (-canyon * 0.45, 0, canyon * 0.45)
    placed = []
    tries = 0
    while len(placed) < count and tries < 5000:
        tries += 1
        s = r.uniform(smin, smax)
        x = r.uniform(-inner + s / 2, inner - s / 2)
        z = r.uniform(-600, 600)
        if any(math.hypot(x - px, z - pz) < (s + ps) * 0.5 + 70 for (px, pz, ps) in placed):
            continue
        placed.append((x, z, s))
    b.rock_list = placed
    for (x, z, s) in placed:
        b.rock(x, z, s, r.choice(["rock", "rock_dark", "stone"]))
    # paths: fly over the boulders' tops where needed
    for name_, lx in zip(("Path_Left", "Path_Mid", "Path_Right"), lanes_x):
        pts = []
        for z in range(-600, 601, 150):
            hmax = 0
            for (x, zz, s) in placed:
                if abs(x - lx) < s / 2 + 40 and abs(zz - z) < s / 2 + 120:
                    hmax = max(hmax, s * 0.3 + s * 0.375)
            pts.append((lx, max(100, hmax + 45), z))
        b.path(name_, pts)
    return b


def narrow(b, r, z0, z1, inner, colour="rock_red"):
    """Canyon narrows: rock walls stepping in to +-inner between z0 and z1, with sloped shoulders."""
    for side in (-1, 1):
        w = HALF_WIDTH - inner
        n = max(1, int((z1 - z0) / 120))
        seg = (z1 - z0) / n
        for i in range(n):
            # jagged strata: each slab stands back a little from the narrows' line, at its own height and tint
            back = r.uniform(0, 22)
            ht = r.uniform(280, 380)
            b.solid("Boundaries", "CanyonWall", "Box", (side * (inner + back + (w - back) / 2), ht / 2, z0 + seg * (i + 0.5)),
                    (w - back, ht, seg + 6), shade(colour, r.uniform(-0.14, 0.1)), tag="EnvBoundary")
            b.deco("Stratum", "Box", (side * (inner + back + 6), ht * r.uniform(0.3, 0.7), z0 + seg * (i + 0.5)),
                   (14, r.uniform(10, 24), seg * 0.9), shade(colour, 0.18))
        for (zc, dz) in ((z0 - 100, 1), (z1 + 100, -1)):
            b.solid("Boundaries", "CanyonShoulder", "Box", (side * (inner + w * 0.75), 150, zc), (w / 2, 300, 200), colour, tag="EnvBoundary")
        for i in range(int((z1 - z0) / 150)):
            b.deco("CanyonRock", "Cone", (side * (inner + 30 + r.uniform(0, 60)), 340 + r.uniform(0, 40), z0 + 75 + 150 * i),
                   (r.uniform(80, 140), r.uniform(60, 120), r.uniform(80, 140)), "rock_dark")


def trees(name, seed, stands, per_stand, note, ground="grass_dark"):
    b = Block(name, 1500, ground, note)
    r = random.Random(seed)
    b.boundaries(r, colour="rock_dark")
    b.meadow_deco(r, 20, colours=("leaf_dark", "leaf"))
    centres = []
    for (cx, cz) in stands:
        centres.append((cx, cz))
        for i in range(per_stand):
            a = 2 * math.pi * i / per_stand + r.uniform(-0.3, 0.3)
            rr = r.uniform(15, 45)
            b.tree(cx + rr * math.cos(a), cz + rr * math.sin(a), r.uniform(120, 230), r.choice(["leaf", "leaf_dark", "leaf_light"]))
    b.stands = centres
    return b


def forest_paths(b, lanes):
    for name_, pts in lanes.items():
        b.path(name_, pts)


def walls(name, seed, rows, note, colour="stone", ground="grass"):
    b = Block(name, 1600, ground, note)
    r = random.Random(seed)
    b.boundaries(r)
    b.meadow_deco(r, 15)
    for (z, gaps) in rows:
        b.wall(z, gaps, colour=colour)
    return b


def gap_centre(g):
    return ((g[0] + g[1]) / 2, (g[2] + g[3]) / 2)


def build():
    B = []
    B.append(eb_def())
    B.append(eb_finish())

    # ---- level 1: open meadows ----
    B.append(meadow("EB_MEADOW_OPEN", 21, "open meadow with bushes along the edges", trees=0))
    B.append(meadow("EB_MEADOW_HILLS", 22, "meadow under high hills, a few trees near the cliffs", trees=6))
    B.append(meadow("EB_MEADOW_STREAM", 23, "meadow crossed by a stream, trees on the banks", trees=8, water=True))

    # ---- level 2 ----
    B.append(pillars_sparse())
    B.append(rocks("EB_ROCKS_SCATTERED", 31, 9, 40, 70, "a few low boulders on dry grass"))
    t = trees("EB_TREES_GROVE", 32, [(-200, -300), (190, 0), (-190, 300), (200, 550)], 5, "four tree groves beside a clear middle")
    t.route("Path_Left", -90)
    t.route("Path_Mid", 0)
    t.route("Path_Right", 90)
    B.append(t)

    # ---- level 3 ----
    b = Block("EB_ARCH_SINGLE", 1500, "grass", "three great stone arches, each a little off the last: fly through or beside them")
    r = random.Random(41)
    b.boundaries(r)
    b.meadow_deco(r, 25)
    arches = ((-30, -420), (30, 0), (-30, 420))
    for (x, z) in arches:
        b.arch(x, z, 130, 140)
        b.fire(x + (-150 if x > 0 else 150), z - 40)
    b.route("Path_Left", -200, ys=[(-200, 110), (200, 110)])
    b.route("Path_Mid", [(z, x) for (x, z) in arches], ys=[(-480, 75), (480, 75)], gates=[(z, x - 30, x + 30) for (x, z) in arches])
    b.route("Path_Right", 200, ys=[(-300, 90), (300, 90)])
    B.append(b)

    b = Block("EB_BRIDGE_HIGH", 1400, "grass", "a high red bridge over the meadow; fly under it")
    r = random.Random(42)
    b.boundaries(r)
    b.meadow_deco(r, 25)
    b.bridge(0, 160, 185, width=70)
    b.bridge(450, 175, 195, colour="concrete", width=40)
    lanes3(b, via=lambda x: [(x, 100, -200), (x, 110, 0), (x, 110, 450)])
    B.append(b)

    # ---- level 4 ----
    b = Block("EB_PILLARS_GRID", 1600, "grass_dry", "staggered rows of pillars: every row shifts the gaps")
    r = random.Random(51)
    b.boundaries(r)
    for row in range(5):
        z = -600 + row * 300
        xs = (-240, -120, 0, 120, 240) if row % 2 == 0 else (-180, -60, 60, 180)
        for x in xs:
            b.pillar(x, z, 18, r.uniform(230, 320), r.choice(["stone", "rock"]))
    b.route("Path_Left", -150)
    b.route("Path_Mid", 30)
    b.route("Path_Right", 150)
    B.append(b)

    rows = [(-350, [(-240, -60, 30, 190), (60, 240, 30, 190)]), (250, [(-120, 120, 40, 200)])]
    b = walls("EB_WALL_WIDE_GAPS", 52, rows, "two stone walls with wide openings")
    b.route("Path_Left", [(-350, -130), (250, -70)], ys=[(-350, 110), (250, 120)])
    b.route("Path_Mid", [(-350, -90), (250, 0)], ys=[(-350, 110), (250, 120)])
    b.route("Path_Right", [(-350, 130), (250, 70)], ys=[(-350, 110), (250, 120)])
    B.append(b)

    # ---- level 5 ----
    b = Block("EB_BRIDGE_LOW", 1500, "grass", "a low bridge, then a higher one: dive under or climb over each")
    r = random.Random(61)
    b.boundaries(r)
    b.meadow_deco(r, 20)
    b.bridge(-100, 60, 80, width=80)
    b.bridge(350, 105, 120, colour="concrete", width=50)
    b.route("Path_Under", -60, ys=[(-165, 35), (-35, 35), (295, 80), (405, 80)])
    b.route("Path_Over", 60, ys=[(-165, 118), (-35, 118), (295, 145), (405, 145)])
    b.route("Path_Right", 160, ys=[(-165, 118), (-35, 118), (295, 80), (405, 80)])
    B.append(b)

    b = Block("EB_TOWERS", 1600, "grass_dry", "grey towers standing in the meadow")
    r = random.Random(62)
    b.boundaries(r)
    b.meadow_deco(r, 15)
    towers = [(-160, -520), (110, -330), (-40, -60), (190, 180), (-190, 330), (60, 600)]
    for (x, z) in towers:
        b.tower(x, z, r.uniform(60, 90), r.uniform(60, 90), r.uniform(280, 380))
    b.route("Path_Left", -120)
    b.route("Path_Mid", 20)
    b.route("Path_Right", 170)
    B.append(b)

    B.append(rocks("EB_ROCK_FIELD", 63, 18, 50, 100, "a field of boulders, some big enough to climb over"))

    # ---- level 6 ----
    forest = []
    for i, pattern in enumerate(("LM", "MR", "LR", "LM", "LR")):
        z = -550 + 260 * i
        shift = (-25, 25, 0, -25, 25)[i]
        forest += [({"L": -215, "M": 0, "R": 215}[c] + shift, z) for c in pattern]
    t = trees("EB_FOREST", 71, forest, 5, "a dense forest: two groves in every row, the way through wanders between them")
    t.route("Path_Winding", 0)
    t.route("Path_Left", -200)
    t.route("Path_Right", 200)
    B.append(t)

    b = Block("EB_SPLIT_LANES", 1600, "grass", "a rock ridge splits the corridor into two lanes")
    r = random.Random(72)
    b.boundaries(r)
    b.meadow_deco(r, 10)
    b.ridge(-450, 450, 0, 80)
    b.rock(-180, -200, 60)
    b.rock(170, 150, 60)
    b.route("Path_Left", -110)
    b.route("Path_Right", 130)
    b.route("Path_Wide", -230)
    B.append(b)

    b = Block("EB_ARCH_COLONNADE", 1600, "grass", "a colonnade of arches down the middle, pillars on the sides")
    r = random.Random(73)
    b.boundaries(r)
    for i in range(5):
        b.arch(0, -500 + 250 * i, 110, 120, colour="stone")
        if i % 2 == 0:
            b.fire(-270 if i % 4 else 270, -540 + 250 * i)
        b.pillar(-220 if i % 2 else 220, -380 + 250 * i, 18, 260)
    b.route("Path_Arches", 0, ys=[(-550, 75), (550, 75)], gates=[(-500 + 250 * i, -25, 25) for i in range(5)])
    b.route("Path_Left", -160)
    b.route("Path_Right", 160)
    B.append(b)

    # ---- level 7 ----
    b = Block("EB_CANYON", 1600, "sand", "red canyon narrows to 240 wide")
    r = random.Random(81)
    b.boundaries(r, colour="rock_red")
    narrow(b, r, -450, 450, 120)
    for (x, z) in ((-112, -300), (112, 0), (-112, 300)):
        b.fire(x, z)
    b.route("Path_Left", [(-780, -110), (-450, -50), (450, -50), (780, -110)])
    b.route("Path_Mid", 0)
    b.route("Path_Right", [(-780, 110), (-450, 50), (450, 50), (780, 110)])
    B.append(b)

    rows = [(-500, [(-170, -30, 20, 170)]), (0, [(-10, 130, 30, 160)]), (500, [(-130, 10, 60, 200)])]
    b = walls("EB_WALLS_STAGGERED", 82, rows, "three walls, the opening jumping side to side", colour="rock")
    b.route("Path_Main", [(-500, -100), (0, 70), (500, -60)], ys=[(-540, 95), (-460, 95), (-40, 95), (40, 95), (460, 130), (540, 130)])
    b.route("Path_Low", [(-500, -100), (0, 70), (500, -60)], ys=[(-540, 70), (-460, 70), (-40, 60), (40, 60), (460, 95), (540, 95)])
    B.append(b)

    b = Block("EB_BRIDGES_DOUBLE", 1600, "grass", "two bridges: one low, one mid height")
    r = random.Random(83)
    b.boundaries(r)
    b.bridge(-200, 55, 75, width=70)
    b.bridge(300, 110, 130, colour="concrete", width=60)
    b.route("Path_Over", -80, ys=[(-260, 110), (-140, 110), (230, 157), (370, 157)])
    b.route("Path_Under", 80, ys=[(-260, 30), (-140, 30), (230, 80), (370, 80)])
    b.route("Path_Side", 180, ys=[(-260, 110), (-140, 110), (230, 80), (370, 80)])
    B.append(b)

    # ---- level 8 ----
    b = Block("EB_TOWER_CITY", 1600, "grass_dry", "a cluster of towers like a small city")
    r = random.Random(91)
    b.boundaries(r, colour="rock_dark")
    grid = [(-200, -600), (0, -600), (200, -600), (-100, -300), (100, -300), (-215, -300), (215, -300), (-200, 0), (0, 0), (200, 0),
            (-100, 300), (100, 300), (-200, 600), (0, 600), (200, 600)]
    for (x, z) in grid:
        b.tower(x, z, 70, 70, r.uniform(260, 420), r.choice(["concrete", "stone", "glass"]))
    b.route("Path_Left", -100)
    b.route("Path_Mid", 50)
    b.route("Path_Right", 150)
    B.append(b)

    B.append(rocks("EB_CANYON_ROCKS", 92, 7, 40, 70, "canyon narrows strewn with boulders", ground="sand", canyon=150))

    b = Block("EB_SLALOM", 1600, "grass_dry", "fences of pillars with a narrow gate that swaps sides every row, wide gates by the cliffs")
    r = random.Random(93)
    b.boundaries(r)
    rows = [(-640 + 320 * i, (-1 if i % 2 == 0 else 1) * 26) for i in range(5)]
    for (z, c) in rows:
        # the narrow gate at c, wide gates at x -190 and 190, pillars close enough in between that nothing else gets through
        xs = [-270, c - 52, c + 52, 270]
        for (a, e) in ((-110, c - 52), (c + 52, 110)):
            n = max(1, int(math.ceil((e - a) / 40.0)))
            xs += [a + (e - a) * k / n for k in range(n)] + [e]
        for x in sorted(set(round(v, 1) for v in xs)):
            b.pillar(x, z, 22, r.uniform(250, 300))
    b.route("Path_Slalom", [(z, c) for (z, c) in rows], gates=[(z, c - 12, c + 12) for (z, c) in rows])
    b.route("Path_Wide", 190)
    b.route("Path_WideLeft", -190)
    B.append(b)

    # ---- level 9 ----
    rows = [(-600, [(-145, -55, 50, 130)]), (-200, [(-55, 35, 80, 160)]), (200, [(-130, -40, 130, 205), (5, 95, 40, 120)]),
            (600, [(-45, 45, 80, 160)])]
    b = walls("EB_WALLS_TIGHT", 101, rows, "four walls with small openings at changing heights", colour="rock")
    b.route("Path_Main", [(-600, -100), (-200, -10), (200, 50), (600, 0)],
            ys=[(-640, 90), (-560, 90), (-240, 120), (-160, 120), (160, 80), (240, 80), (560, 118), (640, 118)])
    b.route("Path_High", [(-600, -100), (-200, -10), (200, -85), (600, 0)],
            ys=[(-640, 90), (-560, 90), (-240, 125), (-160, 125), (160, 160), (240, 160), (560, 118), (640, 118)])
    B.append(b)

    b = Block("EB_SPLIT_WALLS", 1700, "grass", "split lanes, each with its own wall and opening")
    r = random.Random(102)
    b.boundaries(r)
    b.ridge(-500, 500, 0, 80)
    b.wall(-250, [(-220, -120, 40, 160)], x0=-HALF_WIDTH, x1=-40, colour="stone")
    b.wall(200, [(-160, -60, 90, 200)], x0=-HALF_WIDTH, x1=-40, colour="stone")
    b.wall(-100, [(130, 230, 30, 140)], x0=40, x1=HALF_WIDTH, colour="stone")
    b.wall(300, [(60, 160, 60, 170)], x0=40, x1=HALF_WIDTH, colour="stone")
    b.route("Path_Left", [(-250, -170), (200, -110)], ys=[(-290, 100), (-210, 100), (160, 145), (240, 145)])
    b.route("Path_Right", [(-100, 180), (300, 110)], ys=[(-140, 85), (-60, 85), (260, 115), (340, 115)])
    B.append(b)

    # ---- level 10 ----
    b = Block("EB_GAUNTLET", 1800, "sand", "canyon, wall and low bridge one after the other")
    r = random.Random(111)
    b.boundaries(r, colour="rock_red")
    narrow(b, r, -650, -150, 130, colour="rock_red")
    b.wall(150, [(-200, -90, 30, 130), (70, 180, 90, 190)], colour="rock_red")
    for (x, z) in ((-122, -500), (122, -300), (-250, 100), (250, 100)):
        b.fire(x, z)
    b.bridge(450, 75, 95, width=70)
    b.route("Path_Low", [(-650, -60), (-150, -100), (150, -145), (450, -80)], ys=[(110, 70), (190, 70), (390, 50), (510, 50)])
    b.route("Path_High", [(-650, 60), (-150, 100), (150, 125), (450, 80)], ys=[(110, 140), (190, 140), (390, 125), (510, 125)])
    B.append(b)

    b = Block("EB_NEEDLE", 1800, "grass_dark", "pillar forest ending in a wall with one opening")
    r = random.Random(112)
    b.boundaries(r, colour="rock_dark")
    for row in range(6):
        z = -700 + row * 200
        xs = (-230, -110, 10, 130, 250) if row % 2 == 0 else (-170, -50, 70, 190)
        for x in xs:
            b.pillar(x, z, 16, r.uniform(240, 320), "rock")
    b.wall(550, [(-50, 60, 50, 150)], colour="rock_dark")
    b.route("Path_Main", [(-700, -50), (300, 10), (550, 5)], ys=[(510, 100), (590, 100)])
    b.route("Path_Side", [(-700, 190), (300, 30), (550, 5)], ys=[(510, 100), (590, 100)])
    B.append(b)

    # ---- more gentle and mid blocks for variety ----
    b = Block("EB_HILL_PASS", 1500, "grass", "hills close in on both sides, a lone tree in the middle")
    r = random.Random(121)
    b.boundaries(r)
    b.meadow_deco(r, 20)
    b.tree(0, 0, 120)
    b.rock(-150, 400, 50)
    b.path("Path_Left", [(-100, 100, 0), (-60, 100, 400)])
    b.path("Path_Right", [(100, 100, 0), (60, 100, 400)])
    b.path("Path_Wide", [(-200, 100, -200), (-210, 100, 200), (-220, 100, 400)])
    B.append(b)

    b = Block("EB_RUINS", 1600, "grass_dry", "broken walls and fallen columns of an old ruin")
    r = random.Random(122)
    b.boundaries(r)
    b.wall(-300, [(-300, -100, 0, 260), (100, 300, 0, 260)], top=120, colour="stone")
    for (x, z) in ((-80, -340), (80, -340), (-120, 110), (250, 420)):
        b.fire(x, z)
    b.arch(-180, 150, 120, 130, colour="stone")
    b.pillar(160, 150, 22, 180)
    b.pillar(60, 450, 22, 120)
    b.solid("Obstacles", "FallenColumn", "Cylinder", (-100, 20, 480), (40, 200, 40), "stone", rot=(0, 0, 90), col=(0.9, 1, 0.9))
    b.route("Path_Left", -190, ys=[(-300, 100), (150, 75), (300, 75), (480, 100)])
    b.route("Path_Mid", 0, ys=[(-300, 150), (0, 150), (480, 110)])
    b.route("Path_Right", 210)
    B.append(b)

    b = Block("EB_STONE_GATES", 1600, "grass", "two stone gates standing across the corridor")
    r = random.Random(123)
    b.boundaries(r)
    b.meadow_deco(r, 10)
    b.wall(-250, [(-200, -40, 0, 190), (40, 200, 0, 190)], colour="stone")
    b.wall(300, [(-120, 120, 50, 210)], colour="rock")
    for (x, z) in ((-250, -300), (250, -300), (-180, 250), (180, 250)):
        b.fire(x, z)
    b.path("Path_Left", [(-120, 100, -250), (-60, 120, 300)])
    b.path("Path_Right", [(120, 100, -250), (60, 120, 300)])
    B.append(b)
    return B


# ------------------------------------------------------------------------------------------------------
# Living blocks: wind zones, near-miss volumes, lanes, moving pieces and the tutorial
# ------------------------------------------------------------------------------------------------------
#
# Wind zones span the corridor and the flying height over a stretch of z. A zone's push (14, 26 or 51 by class;
# the controller moves the drone by 7 x that sideways or 3 x that up or down per second, times 1 - aerodynamics / 200)
# is flown here for every drone of the catalogue at its top speed with hands off the stick; the drone blown furthest
# sets the drift. Every path through a zone, shifted by that drift, must keep its clearance and stay in the flying
# space: a player who does not steer against the wind is blown aside, but never into a wall or the ground.
#
# Near-miss volumes reach NEAR_MARGIN beyond the faces of the obstacles of every block from difficulty 2: a box around
# pillars, towers, ridges and decks, a speed-scaled sphere around boulders and tree crowns, and the opening itself of a
# tight gap or arch (flying through one is a near miss). Walls and arch frames get no volume of their own.
#
# Moving pieces count as everything they sweep (Block.boxes): a slide its whole travel, a spin its whole circle, a
# swing both ways (a re-used piece may start it the other way), a drop its column to the ground. So the search for a
# path, the path check, the pickup lines and the flight tests all keep clear of every place a piece can be.
WIND_PUSH = {"Low": 14, "Medium": 26, "High": 51}
WIND_SIDE, WIND_UP = 7.0, 3.0
WIND_IN, WIND_OUT = 0.2, 0.5          # seconds the push takes to build up and to die away (ease-out quart)
ZONE_BOTTOM, ZONE_TOP = FLY_MIN, FLY_MAX
NEAR_MARGIN = 25.0
TIGHT_OPENING = 140.0
NEAR_RADIUS = 7.0                     # TriggerAdjustOnPlayerSpeed's radius below speed 250, in the sphere's units
MOVE_SPEED = {"Low": 1, "Medium": 2, "Fast": 4}
AXES = {"X": (1, 0, 0), "Y": (0, 1, 0), "Z": (0, 0, 1), "NX": (-1, 0, 0), "NY": (0, -1, 0), "NZ": (0, 0, -1)}


def read_aerodynamics():
    import xml.etree.ElementTree as ET
    return [(d.findtext("ID"), int(d.findtext("Power")), int(d.findtext("Aerodynamics"))) for d in ET.parse(DRONES).getroot()]


def _out_quart(u):
    u = min(1.0, max(0.0, u))
    return 1 - (1 - u) ** 4


def wind_drift(push, length, vertical=False):
    """[(distance from the zone's start, offset)] of the drone blown furthest, flown hands off through a zone `length` long."""
    worst = None
    for (_, power, aero) in read_aerodynamics():
        v = top_speed(power)
        per = (WIND_UP if vertical else WIND_SIDE) * (1 - aero / 200.0)
        z = vel = off = t = 0.0
        strength, ease_from, ease_t, inside = 0.0, 0.0, 0.0, True
        out = [(0.0, 0.0)]
        while True:
            if inside and z >= length:
                inside, ease_from, ease_t = False, strength, 0.0
            ease_t += FIXED_STEP
            strength = push * _out_quart(ease_t / WIND_IN) if inside else ease_from * (1 - _out_quart(ease_t / WIND_OUT))
            # the controller's displacement is applied as a force of 500 per unit over the mass: 4 x the push per second
            accel = per * strength * FIXED_STEP * FORCE_PER_UNIT / MASS
            vel = (vel + accel * FIXED_STEP) * max(0.0, 1 - _drag(v) * FIXED_STEP)
            off += vel * FIXED_STEP
            z += v * FIXED_STEP
            t += FIXED_STEP
            out.append((z, off))
            if not inside and strength < 1e-3 and abs(vel) < 0.5:
                break
        if worst is None or out[-1][1] > worst[-1][1]:
            worst = out
    return worst


def _rotate(p, axis, degrees):
    """p turned about the unit axis through the origin (the engine's axis-angle rotation)."""
    a = math.radians(degrees)
    c, s_ = math.cos(a), math.sin(a)
    x, y, z = p
    u, v, w = axis
    dot = u * x + v * y + w * z
    cross = (v * z - w * y, w * x - u * z, u * y - v * x)
    return tuple(p[i] * c + cross[i] * s_ + (u, v, w)[i] * dot * (1 - c) for i in range(3))


class Mover:
    """A moving obstacle piece (ChamberElement): its settings, its body and what it sweeps."""

    def __init__(self, name, pos, body, kind="Move", axis="X", move="Sin", rot="Normal", speed="Low", amount=0.0,
                 angle=90.0, delay=0.0, step_time=0.5, step_wait=0.5, steps=1, chance=100, ease="Linear", reach=0.0,
                 offset=(0, 0, 0), colour="steel", shape="Box", shadow=0.0, stripe=None):
        self.name, self.pos, self.body, self.kind, self.axis = name, tuple(map(float, pos)), tuple(map(float, body)), kind, axis
        self.move, self.rot, self.speed, self.amount, self.angle = move, rot, speed, float(amount), float(angle)
        self.delay, self.step_time, self.step_wait, self.steps = delay, step_time, step_wait, steps
        self.chance, self.ease, self.reach, self.offset = chance, ease, float(reach), tuple(map(float, offset))
        self.colour, self.shape, self.shadow, self.stripe = PAL.get(colour, colour), shape, float(shadow), stripe

    def moves(self):
        return self.kind in ("Move", "OnTriggerMove")

    def turns(self):
        return self.kind in ("Rotate", "OnTriggerRotate")

    def corners(self):
        ox, oy, oz = self.offset
        hx, hy, hz = (v / 2 for v in self.body)
        return [(ox + sx * hx, oy + sy * hy, oz + sz * hz) for sx in (-1, 1) for sy in (-1, 1) for sz in (-1, 1)]

    def travel(self):
        """How far a slide goes along its axis: the amount, or as many quarter steps as a run takes."""
        return self.steps * self.amount / 4 if self.move == "Step" else self.amount

    def swept(self):
        """(x0, y0, z0, x1, y1, z1) in the block of everywhere the body can be."""
        pts = []
        if self.moves():
            d = self.travel()
            ax = AXES[self.axis]
            for c in self.corners():
                pts += [c, tuple(c[i] + ax[i] * d for i in range(3))]
        elif self.turns():
            full = self.rot in ("Normal", "Step")
            lo, hi = (0.0, 360.0) if full else (-abs(self.angle), abs(self.angle))
            n = max(2, int((hi - lo) / 2))
            for c in self.corners():
                for k in range(n + 1):
                    pts.append(_rotate(c, AXES[self.axis], lo + (hi - lo) * k / n))
        else:
            pts = self.corners()
        xs, ys, zs = zip(*pts)
        x0, y0, z0, x1, y1, z1 = min(xs), min(ys), min(zs), max(xs), max(ys), max(zs)
        if self.kind == "OnTriggerFreeFall":
            y0 = -self.pos[1]
        px, py, pz = self.pos
        g = 1.0
        return (px + x0 - g, py + y0 - g, pz + z0 - g, px + x1 + g, py + y1 + g, pz + z1 + g)

    def xml(self):
        L = []
        rb = self.kind == "OnTriggerFreeFall"
        L.append('    <Object name="%s" layer="%d" position="%s">' % (self.name, TRIGGER_LAYER, vec(*self.pos)))
        sets = [("_type", self.kind), ("_axis", self.axis), ("_speed", self.speed)]
        if self.moves():
            sets += [("_moveType", self.move), ("_moveAmt", "Custom"), ("_customMoveAmount", f(self.amount))]
        if self.turns():
            sets += [("_rotType", self.rot), ("_rotAngle", f(self.angle))]
        if self.delay:
            sets.append(("_startDelay", f(self.delay)))
        if "Step" in (self.move if self.moves() else "", self.rot if self.turns() else ""):
            sets += [("_stepTime", f(self.step_time)), ("_stepWait", f(self.step_wait))]
        if self.moves() and self.move == "Step":
            sets.append(("_moveStepCount", str(self.steps)))
        if self.kind.startswith("OnTrigger"):
            sets += [("_onTriggerChance", str(self.chance)), ("_onTriggerEaseType", self.ease)]
        L.append('      <Component type="ChamberElement">%s</Component>' % "".join('<Set name="%s" value="%s"/>' % kv for kv in sets))
        if self.kind.startswith("OnTrigger"):
            L.append('      <Component type="SphereCollider"><Set name="IsTrigger" value="true"/><Set name="Radius" value="%s"/></Component>' % f(self.reach))
        if rb:
            L.append('      <Component type="Rigidbody"><Set name="Mass" value="40"/><Set name="IsKinematic" value="true"/><Set name="UseGravity" value="false"/>'
                     '<Set name="Constraints" value="FreezeRotation"/></Component>')
        L.append('      <Object name="Body" tag="EnvBlock" layer="%d" position="%s" scale="%s">' % (ENV_LAYER, vec(*self.offset), vec(*self.body)))
        L.append('        <Component type="MeshRenderer"><Set name="Shape" value="%s"/><Set name="Color" value="%s"/></Component>' % (self.shape, self.colour))
        L.append('        <Component type="BoxCollider"/>')
        L.append('      </Object>')
        if self.stripe:
            # a light band across the body, so that the piece reads as something that moves (it glows a little at night)
            sx, sy, sz = self.body
            L.append('      <Object name="Band" position="%s" scale="%s"><Component type="MeshRenderer"><Set name="Shape" value="Box"/><Set name="Color" value="%s"/><Set name="Emission" value="0.6"/></Component></Object>'
                     % (vec(*self.offset), vec(sx * 1.02, sy * 0.22, sz * 1.02), PAL.get(self.stripe, self.stripe)))
        m = NEAR_MARGIN
        L.append('      <Object name="NearMiss" layer="%d" position="%s"><Component type="BoxCollider"><Set name="IsTrigger" value="true"/><Set name="Size" value="%s"/></Component>'
                 '<Component type="NearMissObjectTrigger"/></Object>' % (TRIGGER_LAYER, vec(*self.offset), vec(*(v + 2 * m for v in self.body))))
        if self.shadow:
            s = self.shadow
            L.append('      <Object name="ShadowAnchor" scale="%s">' % vec(s, s, s))
            L.append('        <Object name="Shadow" position="%s"><Component type="MeshRenderer"><Set name="Shape" value="Plane"/><Set name="Color" value="#10141AFF"/></Component>'
                     '<Component type="ShadowTex"/></Object>' % vec(self.offset[0] / s, -self.pos[1] / s, self.offset[2] / s))
            L.append('      </Object>')
        L.append('    </Object>')
        return L


class Life:
    """What makes a block live: wind zones, near-miss volumes, lanes, moving pieces and tutorial volumes."""

    def __init__(self, block):
        self.b = block
        self.winds = []      # (name, class, direction, z0, z1)
        self.near = []       # (name, "box", centre, size) or (name, "sphere", centre, radius)
        self.lanes = []      # (name, respawn x, x0, x1, z0, z1)
        self.movers = []
        self.tutorials = []  # (name, type, z)

    def _n(self, base):
        return self.b._n(base)

    def wind(self, cls, direction, z0, z1):
        self.winds.append((self._n("Wind"), cls, direction, float(z0), float(z1)))

    def lane(self, name, x, x0, x1, z0, z1):
        self.lanes.append((name, float(x), float(x0), float(x1), float(z0), float(z1)))

    def tutorial(self, kind, z):
        self.tutorials.append(("Tutorial_" + kind, kind, float(z)))

    def mover(self, pos, body, **kw):
        m = Mover(self._n("Mover"), pos, body, **kw)
        self.movers.append(m)
        return m

    def swept_boxes(self):
        return [(m.name + " (moving)",) + m.swept() for m in self.movers]

    def near_misses(self):
        """Near-miss volumes around the block's obstacles and in its tight openings."""
        m = NEAR_MARGIN
        boxes = self.b.boxes()
        for solid, box in zip(self.b.solids, boxes):
            group, name, shape, pos, scale = solid[:5]
            if group != "Obstacles":
                continue
            base = name.rsplit("_", 1)[0]
            x0, y0, z0, x1, y1, z1 = box[1:]
            if base in ("Boulder", "Crown"):
                r = max(scale[0], scale[2]) / 2 + m
                self.near.append((self._n("NearMiss"), "sphere", pos, r))
            elif base in ("Pillar", "Tower", "Pylon", "Ridge", "FallenColumn"):
                lo = max(0.0, y0 - m)
                self.near.append((self._n("NearMiss"), "box", ((x0 + x1) / 2, (lo + y1 + m) / 2, (z0 + z1) / 2), (x1 - x0 + 2 * m, y1 + m - lo, z1 - z0 + 2 * m)))
            elif base == "Deck":
                lo = max(0.0, y0 - m)
                self.near.append((self._n("NearMiss"), "box", ((x0 + x1) / 2, (lo + y1 + m) / 2, (z0 + z1) / 2), (x1 - x0, y1 + m - lo, z1 - z0 + 2 * m)))
        for (gx0, gx1, gy0, gy1, z, depth) in self.b.openings:
            d = depth + 2 * m
            if min(gx1 - gx0, gy1 - gy0) <= TIGHT_OPENING:
                self.near.append((self._n("NearMiss"), "box", ((gx0 + gx1) / 2, (gy0 + gy1) / 2, z), (gx1 - gx0, gy1 - gy0, d)))
                continue
            # a wide opening: a strip along each of its edges, inside it
            cy, hy = (gy0 + gy1) / 2, gy1 - gy0
            for x in (gx0 + m / 2, gx1 - m / 2):
                if HALF_WIDTH - abs(x) > m:  # not along the cliff
                    self.near.append((self._n("NearMiss"), "box", (x, cy, z), (m, hy, d)))
            for y in ((gy0 + m / 2) if gy0 > 0 else None, gy1 - m / 2):
                if y is not None:
                    self.near.append((self._n("NearMiss"), "box", ((gx0 + gx1) / 2, y, z), (gx1 - gx0, m, d)))

    # ---- checks -------------------------------------------------------------------------------------
    def check(self):
        b = self.b
        problems = []
        h = b.length / 2
        boxes = b.boxes()
        for (name, cls, direction, z0, z1) in self.winds:
            if not -h <= z0 < z1 <= h:
                problems.append("%s: %s reaches past the block" % (b.name, name))
            vertical = direction in ("Up", "Down")
            sign = -1 if direction in ("Left", "Down") else 1
            drift = wind_drift(WIND_PUSH[cls], z1 - z0, vertical)
            for pname, pts in b.paths.items():
                for (dz, off) in drift[::5]:
                    z = z0 + dz
                    if z > h - 20:
                        break
                    x, y = path_at(pts, z)
                    if vertical:
                        y = min(FLY_MAX, y + sign * off)
                    else:
                        x += sign * off
                    hit = None
                    if y < FLY_MIN or abs(x) > HALF_WIDTH - 10:
                        hit = "the edge of the flying space"
                    for (bn, bx0, by0, bz0, bx1, by1, bz1) in boxes:
                        if bx0 - CLEARANCE < x < bx1 + CLEARANCE and by0 - CLEARANCE < y < by1 + CLEARANCE and bz0 - CLEARANCE < z < bz1 + CLEARANCE:
                            hit = bn
                            break
                    if hit:
                        problems.append("%s: %s blows a drone on %s into %s near z %s (%.0f aside)" % (b.name, name, pname, hit, f(z), off))
                        break
        for (name, x, x0, x1, z0, z1) in self.lanes:
            if not x0 < x < x1:
                problems.append("%s: %s respawns outside its lane" % (b.name, name))
        for mv in self.movers:
            x0, y0, z0, x1, y1, z1 = mv.swept()
            if x0 < -HALF_WIDTH - 150 or x1 > HALF_WIDTH + 150 or z0 < -h or z1 > h or y1 > 400:
                problems.append("%s: %s moves out of the block" % (b.name, mv.name))
            if mv.kind.startswith("OnTrigger") and mv.reach <= 0:
                problems.append("%s: %s waits for the drone but has no volume" % (b.name, mv.name))
            if mv.moves() and mv.ease not in ("Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InOutQuad", "OutCubic", "InOutCubic"):
                problems.append("%s: %s eases with %s, which may go beyond its travel" % (b.name, mv.name, mv.ease))
        return problems

    def summary(self):
        parts = []
        for label, items in (("wind", self.winds), ("near", self.near), ("lanes", self.lanes), ("moving", self.movers), ("tutorial", self.tutorials)):
            if items:
                parts.append("%d %s" % (len(items), label))
        return ", ".join(parts)

    # ---- output -------------------------------------------------------------------------------------
    def xml(self):
        L = ['  <!-- Volumes: wind zones, near misses, lanes and the tutorial, each set off by the player\'s drone. -->',
             '  <Object name="Triggers">']
        for (name, cls, direction, z0, z1) in self.winds:
            L += self._wind_xml(name, cls, direction, z0, z1)
        for (name, kind, centre, size) in self.near:
            if kind == "sphere":
                k = size / NEAR_RADIUS
                L.append('    <Object name="%s" layer="%d" position="%s" scale="%s"><Component type="SphereCollider"><Set name="IsTrigger" value="true"/>'
                         '<Set name="Radius" value="%s"/></Component><Component type="TriggerAdjustOnPlayerSpeed"/><Component type="NearMissObjectTrigger"/></Object>'
                         % (name, TRIGGER_LAYER, vec(*centre), vec(k, k, k), f(NEAR_RADIUS)))
            else:
                L.append('    <Object name="%s" layer="%d" position="%s"><Component type="BoxCollider"><Set name="IsTrigger" value="true"/><Set name="Size" value="%s"/></Component>'
                         '<Component type="NearMissObjectTrigger"/></Object>' % (name, TRIGGER_LAYER, vec(*centre), vec(*size)))
        for (name, x, x0, x1, z0, z1) in self.lanes:
            cy = (ZONE_BOTTOM + ZONE_TOP) / 2
            L.append('    <Object name="%s" layer="%d" position="%s"><Component type="EnvSplitAreaTrigger"/><Component type="BoxCollider"><Set name="IsTrigger" value="true"/>'
                     '<Set name="Center" value="%s"/><Set name="Size" value="%s"/></Component></Object>'
                     % (name, TRIGGER_LAYER, vec(x, cy, (z0 + z1) / 2), vec((x0 + x1) / 2 - x, 0, 0), vec(x1 - x0, ZONE_TOP - ZONE_BOTTOM, z1 - z0)))
        for (name, kind, z) in self.tutorials:
            L.append('    <Object name="%s" layer="%d" position="%s"><Component type="TutorialTrigger"><Set name="tutorialType" value="%s"/></Component>'
                     '<Component type="BoxCollider"><Set name="IsTrigger" value="true"/><Set name="Size" value="%s"/></Component></Object>'
                     % (name, TRIGGER_LAYER, vec(0, 120, z), kind, vec(2 * HALF_WIDTH, 240, 40)))
        L.append('  </Object>')
        L.append('  <!-- Moving pieces: each moves its own object; its body is tagged EnvBlock like every obstacle. -->')
        L.append('  <Object name="Moving">')
        for mv in self.movers:
            L += mv.xml()
        L.append('  </Object>')
        return L

    def _wind_xml(self, name, cls, direction, z0, z1):
        length = z1 - z0
        cy = (ZONE_BOTTOM + ZONE_TOP) / 2
        L = ['    <Object name="%s" tag="WindZone" layer="%d" position="%s">' % (name, TRIGGER_LAYER, vec(0, cy, (z0 + z1) / 2)),
             '      <Component type="WindSource"><Set name="windSpeed" value="%s"/><Set name="windDir" value="%s"/><Set name="windPS" value="@Triggers/%s/Stream:ParticleSystem"/></Component>'
             % (cls, direction, name),
             '      <Component type="BoxCollider"><Set name="IsTrigger" value="true"/><Set name="Size" value="%s"/></Component>' % vec(2 * HALF_WIDTH, ZONE_TOP - ZONE_BOTTOM, length)]
        # Arrows (modelled pointing up), turned to the wind: the zone colours them by its class.
        roll = {"Right": -90, "Left": 90, "Up": 0, "Down": 180}[direction]
        n = max(2, int(length // 150))
        k = 0
        for i in range(n):
            z = -length / 2 + length * (i + 0.5) / n
            for (x, y) in ((-200, -50), (0, 40), (200, -50)) if direction in ("Left", "Right") else ((-220, -60), (-80, -20), (80, -60), (220, -20)):
                k += 1
                L.append('      <Object name="Arrow_%02d" position="%s" rotation="%s">' % (k, vec(x, y, z + (30 if k % 2 else -30)), vec(0, 0, roll)))
                L.append('        <Object name="Shaft" position="0,-12,0" scale="8,36,8"><Component type="MeshRenderer"><Set name="Shape" value="Box"/></Component></Object>')
                L.append('        <Object name="Head" position="0,16,0" scale="26,22,26"><Component type="MeshRenderer"><Set name="Shape" value="Cone"/></Component></Object>')
                L.append('      </Object>')
        # The stream blows from the zone's upwind side along the wind (the system emits along its forward).
        if direction in ("Left", "Right"):
            side = -1 if direction == "Right" else 1
            at, rot, radius = (side * HALF_WIDTH, 0, 0), (0, 90 if direction == "Right" else -90, 0), max(length, ZONE_TOP - ZONE_BOTTOM) / 2
        else:
            at, rot, radius = (0, -cy + 5 if direction == "Up" else ZONE_TOP - cy, 0), (-90 if direction == "Up" else 90, 0, 0), HALF_WIDTH
        L.append('      <Object name="Stream" position="%s" rotation="%s">' % (vec(*at), vec(*rot)))
        L.append('        <Component type="ParticleSystem"><Set name="Shape" value="Cone"/><Set name="ShapeRadius" value="%s"/><Set name="ConeAngle" value="3"/>'
                 '<Set name="RenderMode" value="Stretched"/><Set name="MaxParticles" value="320"/><Set name="StartColor" value="#EEF4FF38"/></Component>' % f(radius))
        L.append('      </Object>')
        L.append('    </Object>')
        return L


# Wind zones: (class, direction, z0, z1) in the block.
WINDS = {
    # the open meadow has nothing in the way: the strongest wind blows there
    "EB_MEADOW_OPEN": [("High", "Right", -300, -80)],
    "EB_MEADOW_HILLS": [("Low", "Right", 150, 500)],
    "EB_MEADOW_STREAM": [("Medium", "Left", -150, 100)],
    "EB_HILL_PASS": [("Low", "Up", -500, -150)],
    "EB_BRIDGE_HIGH": [("Medium", "Down", -550, -250)],
    "EB_TOWERS": [("Medium", "Up", -250, 100)],
    "EB_ROCK_FIELD": [("High", "Left", -100, 200)],
}

# Lanes of the split blocks: (name, respawn x, x0, x1, z0, z1).
LANES = {
    "EB_SPLIT_LANES": [("Lane_Left", -110, -HALF_WIDTH, -40, -450, 450), ("Lane_Right", 130, 40, HALF_WIDTH, -450, 450)],
    "EB_SPLIT_WALLS": [("Lane_Left", -170, -HALF_WIDTH, -40, -500, 500), ("Lane_Right", 150, 40, HALF_WIDTH, -500, 500)],
}


def movers(b):
    """The moving pieces of the blocks that have them."""
    L = b.life
    if b.name == "EB_PILLARS_SPARSE":
        # a slab rising and sinking beside the second pillar, its shadow on the grass
        L.mover((230, 60, -260), (70, 24, 70), move="Sin", axis="Y", speed="Low", amount=110, colour="rock_red", stripe="snow", shadow=35)
    elif b.name == "EB_ARCH_SINGLE":
        # a beam swinging to and fro on a cable beside each outer arch
        for (x, z, axis) in ((-190, -420, "Z"), (190, 420, "NZ")):
            L.mover((x, 150, z), (20, 120, 20), kind="Rotate", rot="HalfAndBack", axis=axis, angle=60, speed="Medium", offset=(0, -60, 0), colour="steel", stripe="snow")
            cable(b, x, 150, z)
    elif b.name == "EB_TOWERS":
        # a windmill blade turning on the face of the first tower
        L.mover((-160, 200, -580), (160, 18, 8), kind="Rotate", rot="Normal", axis="Z", angle=90, speed="Low", colour="snow", stripe="steel")
    elif b.name == "EB_RUINS":
        # a block stepping across the gap of the low wall, and a column that falls when the drone comes near
        L.mover((150, 40, -300), (60, 60, 40), move="Step", axis="NX", amount=120, steps=2, step_time=0.4, step_wait=0.8, colour="stone", stripe="rock_dark", shadow=40)
        L.mover((250, 160, 300), (30, 120, 30), kind="OnTriggerFreeFall", reach=650, colour="stone", stripe="rock_dark")
    elif b.name == "EB_BRIDGE_LOW":
        # a gate sliding out from under the low bridge and back, fast out and slowly back
        L.mover((-250, 30, -100), (80, 40, 40), move="SuddenInSlowBack", axis="X", speed="Medium", amount=90, colour="steel", stripe="snow")
    elif b.name == "EB_CANYON":
        # bars that swing down into the canyon's edge as the drone comes
        for (x, z, axis) in ((-95, -300, "NZ"), (95, -50, "Z")):
            L.mover((x, 200, z), (12, 90, 12), kind="OnTriggerRotate", rot="Once", axis=axis, angle=60, speed="Fast", offset=(0, -45, 0), reach=600, ease="OutQuad", colour="steel", stripe="flower")
            cable(b, x, 200, z)
    elif b.name == "EB_WALLS_STAGGERED":
        # a door that slides over part of the first wall's opening once the drone is near
        L.mover((-200, 95, -470), (60, 150, 20), kind="OnTriggerMove", move="Once", axis="X", speed="Fast", amount=20, reach=700, ease="OutQuad", colour="rock_dark", stripe="flower")
    elif b.name == "EB_SLALOM":
        # a turnstile turning in steps high in the wide gate on the right, on a cable
        L.mover((190, 160, 0), (60, 12, 12), kind="Rotate", rot="Step", axis="Z", angle=45, step_time=0.3, step_wait=0.6, colour="steel", stripe="snow")
        cable(b, 190, 160, 0)
    elif b.name == "EB_GAUNTLET":
        # blocks sliding up and down in the canyon's narrows
        L.mover((-60, 150, -400), (40, 30, 40), move="Sin", axis="Y", speed="Medium", amount=40, colour="rock_red", stripe="snow", shadow=30)


def cable(b, x, y, z, top=330):
    """A thin cable a hanging piece turns on, up out of sight (drawn only)."""
    b.deco("Cable", "Box", (x, (y + top) / 2, z), (2, top - y, 2), "rock_dark")


DIFFICULTY_OF = {}


def liven(blocks):
    """Wind, near misses, lanes and moving pieces into the blocks; the tutorial blocks have their own."""
    for lvl, names_ in DIFFICULTY.items():
        for n in names_:
            DIFFICULTY_OF[n] = max(DIFFICULTY_OF.get(n, 0), lvl)
    for b in blocks:
        if b.name == "EB_MEADOW_HILLS":
            # a standing stone the middle line passes close by: the first near miss of many an endless run
            b.pillar(-40, 80, 18, 190, "rock")
        for (cls, direction, z0, z1) in WINDS.get(b.name, ()):
            b.life.wind(cls, direction, z0, z1)
        for lane in LANES.get(b.name, ()):
            b.life.lane(*lane)
        movers(b)
        if b.life.movers:
            # the paths found by search are found again, round everything the pieces sweep
            for name, args in list(b.routes.items()):
                b.route(name, **args)
        if DIFFICULTY_OF.get(b.name, 0) >= 2:
            b.life.near_misses()


# The tutorial level's blocks: the throttle, the wind, the birds. Not in the endless catalogue, so no endless run
# ever pauses on a tutorial card.
TUTORIAL_BLOCKS = ["EB_TUTORIAL_THROTTLE", "EB_TUTORIAL_WIND", "EB_TUTORIAL_BIRDS"]


def tutorial_blocks():
    out = []
    for i, (name, note) in enumerate(zip(TUTORIAL_BLOCKS, (
            "tutorial: full throttle and the brake, a few pillars to steer round",
            "tutorial: a steady wind blowing across an open meadow",
            "tutorial: birds take off ahead and dive at the drone"))):
        b = Block(name, 1400, "grass", note)
        r = random.Random(131 + i)
        b.boundaries(r)
        b.patches(r, 4, "grass_dry")
        b.meadow_deco(r, 30, keep_clear=140)
        if i == 0:
            b.life.tutorial("Accelerate", -560)
            for (x, z) in ((-120, -50), (110, 250), (-60, 500)):
                b.pillar(x, z, 20, 230)
            b.route("Path_Left", -200)
            b.route("Path_Mid", 0)
            b.route("Path_Right", 200)
        elif i == 1:
            b.life.tutorial("WindZone", -560)
            b.life.wind("Medium", "Right", -300, 100)
            lanes3(b, xs=(-160, -60, 40))
        else:
            b.life.tutorial("BirdDodge", -560)
            lanes3(b)
        out.append(b)
    return out


# ------------------------------------------------------------------------------------------------------
# Pickups and hazards in the blocks
# ------------------------------------------------------------------------------------------------------

# Lines that differ from the usual ones: (path, z, kind, size, (min, max), probability).
LINES = {
    # the start: one line straight ahead of the grid, on the drone's own line
    "EB_DEF": [("Start", 250, "Cash", "CashSmall", (5, 7), 80), ("Start", 600, "Cash", "CashBig", (1, 2), 50)],
    # the finish: a last line before the gate
    "EB_FINISH": [("Path_Mid", -620, "Cash", "CashSmall", (3, 5), 60)],
    # the gentlest meadow: a big-cash line on the middle of the corridor after the small one
    "EB_MEADOW_OPEN": [("Path_Mid", -300, "Cash", "CashSmall", (5, 7), 80), ("Path_Mid", 300, "Cash", "CashBig", (1, 3), 45),
                       ("Path_Left", 0, "Gold", "GoldSmall", (3, 5), 30)],
}

# Falling rocks onto a path at z; birds released over a path at z; aeroplanes down the lane x from z.
ROCKS = {"EB_ROCKS_SCATTERED": ("Path_Mid", 150), "EB_ROCK_FIELD": ("Path_Mid", -150), "EB_CANYON": ("Path_Mid", 200),
         "EB_CANYON_ROCKS": ("Path_Mid", 50), "EB_HILL_PASS": ("Path_Right", 250), "EB_SPLIT_LANES": ("Path_Left", 250)}
BIRDS = {"EB_MEADOW_HILLS": ("Path_Mid", 300), "EB_TREES_GROVE": ("Path_Mid", 250), "EB_PILLARS_SPARSE": ("Path_Mid", 250),
         "EB_FOREST": ("Path_Winding", 300), "EB_ARCH_SINGLE": ("Path_Left", 300), "EB_RUINS": ("Path_Right", 250),
         "EB_STONE_GATES": ("Path_Left", 350), "EB_WALLS_STAGGERED": ("Path_Main", 300),
         # the tutorial's bird takes off once its card has been read
         "EB_TUTORIAL_BIRDS": ("Path_Mid", 450)}
PLANES = {"EB_MEADOW_OPEN": (120, 150), "EB_MEADOW_STREAM": (-120, 150), "EB_BRIDGE_HIGH": (0, 100), "EB_TOWERS": (110, 150),
          "EB_WALL_WIDE_GAPS": (0, 150)}


def furnish(blocks):
    """Every block gets its pickup lines, and some a hazard. The first line is the star line of a star run."""
    for index, b in enumerate(blocks):
        h = b.length / 2
        if b.name == "EB_DEF":
            # no bot paths on the start block: the line sits on the drone's start line
            b.lines_off_paths["Start"] = [(0.0, 100.0, -h + 20), (0.0, 100.0, h - 20)]
        names = list(b.paths)
        if b.name in LINES:
            plan = LINES[b.name]
        else:
            main = "Path_Mid" if "Path_Mid" in names else names[0]
            others = [n for n in names if n != main]
            # The star line: five small coins where the path runs straight for long enough, or else big coins, which a
            # star run turns into stars worth 5.
            if not b.line(main, -h / 3, "Cash", "CashSmall", (5, 7), 70, required=False):
                b.line(main, -h / 3, "Cash", "CashBig", (1, 2), 45)
            plan = []
            if others:
                plan.append((others[0], h / 4) + (("Cash", "CashBig", (1, 3), 35) if index % 2 == 0 else ("Gold", "GoldSmall", (3, 5), 30)))
            if len(others) > 1 and index % 3 == 0:
                plan.append((others[1], 0.0, "Gold", "GoldBig", (1, 1), 15))
        for (path, z, kind, size, counts, prob) in plan:
            b.line(path, z, kind, size, counts, prob)
        if b.name in ROCKS:
            b.drop_rocks(*ROCKS[b.name])
        if b.name in BIRDS:
            b.bird(*BIRDS[b.name])
        if b.name in PLANES:
            b.aeroplane(*PLANES[b.name])


# ------------------------------------------------------------------------------------------------------
# The checkpoint gate and the catalogues
# ------------------------------------------------------------------------------------------------------

CHECKPOINT = """<?xml version="1.0" encoding="utf-8"?>
<!-- The checkpoint gate: placed by the generator at the entry edge of a career block (its origin is on the
     ground, in the middle of the corridor). Yellow for a normal gate, green for the finish. -->
<Object name="CheckPoint" tag="CheckPoint" layer="%(layer)d">
  <Component type="CheckPoint">
    <Set name="CPRend" value="@Curtain:MeshRenderer"/>
  </Component>
  <Component type="BoxCollider">
    <Set name="IsTrigger" value="true"/>
    <Set name="Center" value="0,130,0"/>
    <Set name="Size" value="%(width)s,260,40"/>
  </Component>
  <Object name="Curtain" position="0,120,0" scale="%(inner)s,230,2">
    <Component type="MeshRenderer"><Set name="Shape" value="Box"/><Set name="Color" value="#FFFF00AA"/></Component>
  </Object>
  <Object name="PostLeft" position="-%(post)s,125,0" scale="20,250,20">
    <Component type="MeshRenderer"><Set name="Shape" value="Box"/><Set name="Color" value="#F2F2F2"/></Component>
  </Object>
  <Object name="PostRight" position="%(post)s,125,0" scale="20,250,20">
    <Component type="MeshRenderer"><Set name="Shape" value="Box"/><Set name="Color" value="#F2F2F2"/></Component>
  </Object>
  <Object name="Banner" position="0,242,0" scale="%(width)s,16,8">
    <Component type="MeshRenderer"><Set name="Shape" value="Box"/><Set name="Color" value="#F2F2F2"/></Component>
  </Object>
</Object>
""" % {"layer": TRIGGER_LAYER, "width": f(2 * HALF_WIDTH), "inner": f(2 * HALF_WIDTH - 40), "post": f(HALF_WIDTH - 20)}

WEATHER_TRIGGER = """<?xml version="1.0" encoding="utf-8"?>
<!-- The edge of a weather zone: placed by the generator at the entry edge of a career block that starts or ends
     a zone (its origin is on the ground, in the middle of the corridor). It spans the whole corridor and the
     whole flying space, so the player's drone cannot pass it by. Nothing is drawn: the sky tells. -->
<Object name="WeatherTrigger" tag="WeatherTrigger" layer="%(layer)d">
  <Component type="WeatherChangeTrigger"/>
  <Component type="BoxCollider">
    <Set name="IsTrigger" value="true"/>
    <Set name="Center" value="0,200,0"/>
    <Set name="Size" value="%(width)s,400,60"/>
  </Component>
</Object>
""" % {"layer": TRIGGER_LAYER, "width": f(2 * HALF_WIDTH + 100)}

DIFFICULTY = {
    1: ["EB_MEADOW_OPEN", "EB_MEADOW_HILLS", "EB_MEADOW_STREAM", "EB_HILL_PASS"],
    2: ["EB_PILLARS_SPARSE", "EB_ROCKS_SCATTERED", "EB_TREES_GROVE", "EB_MEADOW_HILLS", "EB_HILL_PASS"],
    3: ["EB_ARCH_SINGLE", "EB_BRIDGE_HIGH", "EB_RUINS", "EB_TREES_GROVE"],
    4: ["EB_PILLARS_GRID", "EB_WALL_WIDE_GAPS", "EB_STONE_GATES", "EB_ARCH_SINGLE"],
    5: ["EB_BRIDGE_LOW", "EB_TOWERS", "EB_ROCK_FIELD", "EB_STONE_GATES"],
    6: ["EB_FOREST", "EB_SPLIT_LANES", "EB_ARCH_COLONNADE", "EB_RUINS"],
    7: ["EB_CANYON", "EB_WALLS_STAGGERED", "EB_BRIDGES_DOUBLE", "EB_FOREST"],
    8: ["EB_TOWER_CITY", "EB_CANYON_ROCKS", "EB_SLALOM", "EB_WALLS_STAGGERED"],
    9: ["EB_WALLS_TIGHT", "EB_SPLIT_WALLS", "EB_SLALOM", "EB_TOWER_CITY"],
    10: ["EB_GAUNTLET", "EB_NEEDLE", "EB_WALLS_TIGHT", "EB_SPLIT_WALLS"],
}

LEVEL_NAMES = [
    "Green Valley", "Stone Garden", "Meadow Dash", "First Arches", "Red Bridge", "Pillar Rows", "Old Walls",
    "Boulder Run", "Tower Field", "Under the Deck", "Deep Forest", "Split Ridge", "Colonnade", "Red Canyon",
    "Zigzag Walls", "Twin Bridges", "Grey City", "Rock Gorge", "Slalom", "Needle's Eye", "Two Lanes",
    "Night Gauntlet", "The Narrows", "Stormline", "Rotorline",
]


def catalogue_xml():
    L = ['<?xml version="1.0" encoding="utf-8"?>',
         '<!-- The endless corridor\'s blocks by difficulty level (1 easiest, 10 hardest); the difficulty curve picks',
         '     the level, then a block of that level at random. A name listed twice is twice as likely. -->',
         '<InfEnvBlocks>']
    for lvl in range(1, 11):
        L.append('  <Level id="%d">' % lvl)
        for n in DIFFICULTY[lvl]:
            L.append('    <Block name="%s"/>' % n)
        L.append('  </Level>')
    L.append('</InfEnvBlocks>')
    return "\n".join(L) + "\n"


# ------------------------------------------------------------------------------------------------------
# Level timers: what the slowest drone a level allows needs for a clean flight, plus room for crashes
# ------------------------------------------------------------------------------------------------------
#
# A clean flight is flown at full throttle all the way (every block allows it, see the turn limit above), so
# its time depends only on the drone's thrust and its start-up: from a standstill at the count-down's end the
# throttle factor climbs to 1 over 4 s at power 25 down to 2.5 s at power 100, along the class's acceleration
# curve (keys (0, 0), (k, 0.3), (1, 1), flat tangents; k = 0.1 C, 0.125 B, 0.175 A, 0.225 S). A crash costs the
# death and respawn delays (two waits of at most 0.15 s and the 1 s respawn panel) and a new start-up from a
# standstill where the drone died. The session timer starts before the count-down, whose 3-2-1-Go takes 2.5 s
# (1 s, then half a second for each number). A level's timer is the count-down and the clean flight of the
# slowest drone it allows, plus a number of crashes: 2.5 in levels 1-8 (two crashes forgiven), 1.5 in levels 9-16 (one), 0.5 in levels 17-25
# (none: clean flying, half a crash of room for the line). Checkpoint levels put that room into the first
# stretch's time; each gate then adds the next stretch's clean time at top speed, so the room carries over.
CLASSES = "CBAS"
CLASS_CURVE_KEY = {"C": 0.1, "B": 0.125, "A": 0.175, "S": 0.225}
RESPAWN_DELAY = 1.0 + 2 * 0.15 + 2 / 60.0
COUNT_DOWN = 1.0 + 3 * 0.5


def crash_room(level_index):
    """How many crashes' worth of time a career level leaves (index 0 is level_01)."""
    return 2.5 if level_index < 8 else 1.5 if level_index < 16 else 0.5


def slowest_allowed(min_class):
    """(power, class) of the drone with the least thrust among those of min_class or better."""
    allowed = [(p, c) for (_, p, _, c) in read_drones(with_class=True) if CLASSES.index(c) >= CLASSES.index(min_class)]
    return min(allowed, key=lambda d: _thrust(d[0]))


def _start_up(t, power, cls):
    ramp = _lin(power, 25, 4.0, 100, 2.5)
    u = min(1.0, t / ramp)
    keys = ((0.0, 0.0), (CLASS_CURVE_KEY[cls], 0.3), (1.0, 1.0))
    for (a, va), (b, vb) in zip(keys, keys[1:]):
        if u <= b:
            w = (u - a) / (b - a)
            return va + (vb - va) * (3 * w * w - 2 * w * w * w)
    return 1.0


def clean_time(power, cls, distance):
    """Seconds to fly `distance` from a standstill at full throttle, stepped the way the physics steps."""
    v = z = t = 0.0
    a = _thrust(power)
    while z < distance:
        v = (v + a * _start_up(t, power, cls) * FIXED_STEP) * max(0.0, 1.0 - _drag(v) * FIXED_STEP)
        z += v * FIXED_STEP
        t += FIXED_STEP
    return t


def crash_cost(power, cls):
    """Seconds a crash at top speed loses: the delays, and the new start-up against flying on at top speed."""
    far = 20000.0
    return RESPAWN_DELAY + clean_time(power, cls, far) - far / top_speed(power)


# ------------------------------------------------------------------------------------------------------
# Weather zones: a level that lists two weathers starts in the first and flies into a zone of the second
# ------------------------------------------------------------------------------------------------------
#
# The zone starts at the entry edge of the block a quarter of the way in (never the first block), where a
# <WeatherChange triggerType="Start"> sets off the game's cross-fade to the second weather. It ends (an "End"
# entry: back to the first weather) at the first block after which the slowest drone the level allows has had
# the whole cross-fade and ZONE_HOLD more seconds in the zone, provided the fade back still ends before the
# finish gate; when it would not, the level finishes in the second weather. The cross-fades' lengths are the
# game's (EnvironmentGenerator.ChangeWeatherTo): each stage's seconds added up.
WEATHER_FADE = {("Sun", "Night"): 20, ("Sun", "Fog"): 6, ("Fog", "Sun"): 8, ("Fog", "Night"): 25,
                ("Night", "Sun"): 20, ("Night", "Fog"): 26}
ZONE_HOLD = 12.0


def weather_zone(names, lengths, weathers, speed):
    """{block index: (weather, "Start" or "End")} for a level's blocks; empty unless it lists two weathers."""
    if len(weathers) < 2 or weathers[0] == weathers[1]:
        return {}
    first, second = weathers[0], weathers[1]
    entry = [sum(lengths[n] for n in names[:k]) for k in range(len(names))]
    finish = sum(lengths[n] for n in names) + 400
    start = max(1, len(names) // 4)
    zone = {start: (second, "Start")}
    for k in range(start + 1, len(names)):
        if (entry[k] - entry[start] >= (WEATHER_FADE[(first, second)] + ZONE_HOLD) * speed
                and finish - entry[k] >= WEATHER_FADE[(second, first)] * speed):
            zone[k] = (second, "End")
            break
    return zone


def levels_xml(lengths):
    r = random.Random(2024)
    start_half = lengths["EB_DEF"] / 2 + 300           # the drone starts at z -300 of the start block
    out = ['<?xml version="1.0" encoding="utf-8"?>',
           '<!-- The career levels, in the order of the career map. Each level is flown as the start block, its',
           '     blocks in order, then the finish block. Checkpoint levels add time at the gates on the blocks that',
           '     carry a <Checkpoint>; star runs and limited-respawn runs have one time limit for the whole level. -->',
           '<Levels>']

    def level(attrs, blocks, zone=None):
        a = " ".join('%s="%s"' % kv for kv in attrs)
        out.append('  <Level %s>' % a)
        for k, (bid, cp) in enumerate(blocks):
            inner = []
            if cp is not None:
                inner.append('<Checkpoint addTime="%s" cpType="0"/>' % f(cp))
            if zone and k in zone:
                inner.append('<WeatherChange type="%s" triggerType="%s"/>' % zone[k])
            if inner:
                out.append('    <Block id="%s">%s</Block>' % (bid, "".join(inner)))
            else:
                out.append('    <Block id="%s"/>' % bid)
        out.append('  </Level>')

    # the tutorial: the gentlest meadows, a lot of time
    tut = TUTORIAL_BLOCKS
    level([("id", "tutorial"), ("name", "Flight School"), ("type", "Checkpoint"), ("weathers", "Sun"), ("unlockReqID", "none"),
           ("minDroneClass", "C"), ("initialTime", "60"), ("cash", "100"), ("xp", "50"), ("bonusGold", "0"),
           ("scoreTarget", "0"), ("speedZoneStayTarget", "0"), ("speedZoneSpeedTarget", "200"), ("bonusWithTimeLeft", "0")],
          [(b, None) for b in tut])

    prev = "none"
    for i in range(25):
        lid = "level_%02d" % (i + 1)
        kind = "StarCollectRun" if i % 4 == 2 else "LimitedRespawnRun" if i % 4 == 3 and i > 2 else "Checkpoint"
        count = 3 + (i * 12) // 24                      # 3 blocks growing to 15
        lo = 1 + (i * 8) // 24                          # easiest difficulty used
        hi = min(10, lo + 2)
        names = []
        for k in range(count):
            # each level climbs through its band, a little harder towards its end
            d = lo + (k * (hi - lo + 1)) // count
            pool = DIFFICULTY[d]
            choice = r.choice(pool)
            if names and choice == names[-1]:
                choice = pool[(pool.index(choice) + 1) % len(pool)]
            names.append(choice)
        weathers = "Sun" if i < 6 else ("Sun:Fog" if i < 12 else ("Fog:Night" if i < 18 else ("Night:Fog" if i % 2 else "Night")))
        if i in (8, 15):
            weathers = "Fog"
        cls = "C" if i < 8 else "B" if i < 15 else "A" if i < 21 else "S"
        attrs = [("id", lid), ("name", LEVEL_NAMES[i]), ("type", kind), ("weathers", weathers), ("unlockReqID", prev), ("minDroneClass", cls)]
        power, dcls = slowest_allowed(cls)
        room = crash_room(i) * crash_cost(power, dcls)
        total = start_half + sum(lengths[n] for n in names) + 400
        blocks = []
        if kind == "Checkpoint":
            every = 2 if i < 12 else 3
            first = start_half + sum(lengths[n] for n in names[:every])
            attrs.append(("initialTime", f(math.ceil(COUNT_DOWN + clean_time(power, dcls, first) + room))))
            for k, n in enumerate(names):
                if k > 0 and k % every == 0:
                    seg = sum(lengths[m] for m in names[k:k + every]) + (400 if k + every >= len(names) else 0)
                    blocks.append((n, math.ceil(seg / top_speed(power) * 10) / 10))
                else:
                    blocks.append((n, None))
            attrs.append(("bonusWithTimeLeft", str(4 + i // 3)))
        else:
            attrs.append(("initialTime", f(math.ceil(COUNT_DOWN + clean_time(power, dcls, total) + room))))
            blocks = [(n, None) for n in names]
            attrs.append(("bonusWithTimeLeft", str(6 + i // 4)))
            if kind == "StarCollectRun":
                attrs.append(("starsToCollect", str(8 + i * 2)))
            else:
                attrs.append(("maxRespawns", str(max(1, 5 - i // 5))))
        attrs += [("cash", str(250 + 150 * i)), ("xp", str(100 + 40 * i)), ("bonusGold", str(2 + i // 3)),
                  ("scoreTarget", str(5000 + 2500 * i)), ("speedZoneStayTarget", str(3 + i // 4)),
                  ("speedZoneSpeedTarget", str(260 + 5 * i))]
        level(attrs, blocks, weather_zone(names, lengths, weathers.split(":"), top_speed(power)))
        prev = lid
    out.append('</Levels>')
    return "\n".join(out) + "\n"


def main():
    blocks = build() + tutorial_blocks()
    liven(blocks)
    names = [b.name for b in blocks]
    assert len(set(names)) == len(names), "block names repeat"
    furnish(blocks)
    problems = []
    for b in blocks:
        problems += b.check()
        problems += b.check_furnishing()
        problems += b.life.check()
    for p in problems:
        print("PROBLEM", p)
    if problems:
        sys.exit(1)
    print("turn limit from %s: %.3f sideways, %.3f up per unit forward (%d%% of what it manages)"
          % (WORST[0], MAX_SIDE, MAX_UP, round(FLYABLE * 100)))
    if "--check" in sys.argv:
        print("%d blocks, all paths clear" % len(blocks))
        return
    os.makedirs(OUT, exist_ok=True)
    for b in blocks:
        with open(os.path.join(OUT, b.name + ".template"), "w", encoding="utf-8") as fh:
            fh.write(b.xml())
    with open(os.path.join(OUT, "CheckPoint.template"), "w", encoding="utf-8") as fh:
        fh.write(CHECKPOINT)
    with open(os.path.join(OUT, "WeatherTrigger.template"), "w", encoding="utf-8") as fh:
        fh.write(WEATHER_TRIGGER)
    data = os.path.join(ROOT, "assets", "Data")
    for lvl, names_ in DIFFICULTY.items():
        for n in names_:
            assert n in names, n
    lengths = {b.name: b.length for b in blocks}
    with open(os.path.join(data, "InfEnvBlocksXML.xml"), "w", encoding="utf-8") as fh:
        fh.write(catalogue_xml())
    with open(os.path.join(data, "LevelsXML.xml"), "w", encoding="utf-8") as fh:
        fh.write(levels_xml(lengths))
    print("wrote %d blocks to %s, the gate, the weather trigger and both catalogues" % (len(blocks), OUT))
    for b in blocks:
        print("  %-20s %5s long  %3d solids  %3d scenery  %d paths  %s" % (b.name, f(b.length), len(b.solids), len(b.scenery), len(b.paths), b.life.summary()))


if __name__ == "__main__":
    main()
