#!/usr/bin/env python3
"""Writes the corridor's landscape blocks as object templates under assets/Blocks/.

Every block is laid out here in a few lines of design (ground, side boundaries, obstacle rows, bot paths),
then written out as a readable .template file. The script also checks that every bot path keeps clear of
every obstacle and stays between y 10 and 215, and that each block leaves a way through at 400 units/s.

    python3 tools/BlockGen/blockgen.py            # writes assets/Blocks/*.template
    python3 tools/BlockGen/blockgen.py --check    # checks only
"""
import math
import os
import random
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "Blocks")

ENV_LAYER = 8        # GameLayers.Environment
TRIGGER_LAYER = 10   # GameLayers.Triggers
HALF_WIDTH = 300.0   # the boundaries' inner faces stand at x = +-HALF_WIDTH
FLY_MIN, FLY_MAX = 10.0, 215.0
CLEARANCE = 18.0     # a bot path keeps this far from every solid box

PAL = {
    "grass": "#4F8E3E", "grass_dry": "#8A9A48", "grass_dark": "#3A6E3E", "sand": "#B89A66",
    "rock": "#8A7562", "rock_dark": "#615649", "rock_red": "#A5643F", "stone": "#B7AE9C",
    "trunk": "#7A5236", "leaf": "#3E8A4C", "leaf_light": "#62A851", "leaf_dark": "#2E6B40",
    "steel": "#C0493A", "concrete": "#9DA3AA", "glass": "#6F93B8", "water": "#4C8FC4",
    "hill": "#6FA35B", "hill_far": "#86AE74", "snow": "#EEF2F4", "flower": "#E7C24A",
}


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
        self.scenery = []    # (name, shape, pos, scale, rot, colour)
        self.paths = {}      # name -> [(x, y, z)]
        self.extra = []      # raw xml lines under the root (gates and such)
        self.counter = {}

    def _n(self, base):
        self.counter[base] = self.counter.get(base, 0) + 1
        return "%s_%02d" % (base, self.counter[base])

    # ---- primitives ---------------------------------------------------------------------------------
    def solid(self, group, base, shape, pos, scale, colour, tag="EnvBlock", rot=(0, 0, 0), col=(1, 1, 1)):
        self.solids.append((group, self._n(base), shape, pos, scale, rot, PAL.get(colour, colour), tag, col))

    def deco(self, base, shape, pos, scale, colour, rot=(0, 0, 0)):
        self.scenery.append((self._n(base), shape, pos, scale, rot, PAL.get(colour, colour)))

    def clear_at(self, p):
        for (bn, x0, y0, z0, x1, y1, z1) in self.boxes():
            if x0 - CLEARANCE < p[0] < x1 + CLEARANCE and y0 - CLEARANCE < p[1] < y1 + CLEARANCE and z0 - CLEARANCE < p[2] < z1 + CLEARANCE:
                return False
        return True

    def auto_path(self, name, x, y=100, step=100):
        """A path that keeps to its lane where it can and sidesteps what stands in the way (found by trying x in turn)."""
        h = self.length / 2
        pts = []
        prev = x
        for z in range(int(-h + 120), int(h - 119), step):
            best = None
            for dx in range(0, 400, 5):
                for cand in (prev + dx, prev - dx, x + dx, x - dx):
                    if abs(cand) > HALF_WIDTH - 40:
                        continue
                    ok = all(self.clear_at((cand, y, z + dz)) for dz in range(-60, 61, 10))
                    if ok and pts:
                        px, _, pz = pts[-1]
                        ok = all(self.clear_at((px + (cand - px) * k / 20, y, pz + (z - pz) * k / 20)) for k in range(21))
                    if ok:
                        best = cand
                        break
                if best is not None:
                    break
            prev = best if best is not None else prev
            pts.append((prev, y, z))
        self.path(name, pts)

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

    def tower(self, x, z, w=60, d=60, ht=320, colour="concrete"):
        self.solid("Obstacles", "Tower", "Box", (x, ht / 2, z), (w, ht, d), colour)
        self.deco("TowerTop", "Box", (x, ht + 10, z), (w * 0.6, 20, d * 0.6), "glass")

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
        for side in (-1, 1):
            self.solid("Obstacles", "ArchLeg", "Box", (x + side * (inner_w / 2 + leg / 2), (inner_h + leg) / 2, z),
                       (leg, inner_h + leg, depth), colour)
        self.solid("Obstacles", "ArchTop", "Box", (x, inner_h + leg / 2, z), (inner_w + 2 * leg, leg, depth), colour)

    def bridge(self, z, y0, y1, colour="steel", width=60, pylons=True):
        """A deck across the corridor between heights y0 and y1."""
        self.solid("Obstacles", "Deck", "Box", (0, (y0 + y1) / 2, z), (2 * HALF_WIDTH, y1 - y0, width), colour)
        self.deco("Rail", "Box", (0, y1 + 4, z - width / 2 + 2), (2 * HALF_WIDTH, 8, 3), "concrete")
        self.deco("Rail", "Box", (0, y1 + 4, z + width / 2 - 2), (2 * HALF_WIDTH, 8, 3), "concrete")
        if pylons:
            for x in (-HALF_WIDTH + 15, HALF_WIDTH - 15):
                self.solid("Obstacles", "Pylon", "Box", (x, y0 / 2, z), (30, y0, width * 0.8), "concrete")

    def ridge(self, z0, z1, x=0, w=70, ht=300, colour="rock"):
        self.solid("Obstacles", "Ridge", "Box", (x, ht / 2, (z0 + z1) / 2), (w, ht, z1 - z0), colour)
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
        return out

    def check(self):
        problems = []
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
            # fair at 400 u/s: the path never turns harder than 1.2 units sideways or up per unit forward
            for a, b in zip(pts, pts[1:]):
                dz = b[2] - a[2]
                if dz <= 0:
                    problems.append("%s: %s goes backwards at z %s" % (self.name, pname, f(a[2])))
                elif max(abs(b[0] - a[0]), abs(b[1] - a[1])) / dz > 1.2:
                    problems.append("%s: %s turns too hard between z %s and %s" % (self.name, pname, f(a[2]), f(b[2])))
        if not self.paths and self.name != "EB_DEF":  # the start block has none on purpose
            problems.append("%s: no bot path" % self.name)
        return problems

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
            for (name, shape, pos, scale, rot, colour) in self.scenery:
                rot_attr = ' rotation="%s"' % vec(*rot) if any(rot) else ''
                L.append('    <Object name="%s" position="%s"%s scale="%s"><Component type="MeshRenderer"><Set name="Shape" value="%s"/><Set name="Color" value="%s"/></Component></Object>'
                         % (name, vec(*pos), rot_attr, vec(*scale), shape, colour))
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
        L.append('  <!-- Anchors for what joins the block later: pickup lines, falling rocks, birds and aeroplanes,')
        L.append('       wind zones, near-miss volumes, moving pieces, tutorial and split-area triggers. -->')
        for anchor in ("Pickups", "Hazards", "Triggers", "Moving"):
            L.append('  <Object name="%s"/>' % anchor)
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
    b.path("Path_Left", [(-220, 100, -350), (-240, 110, 150), (-160, 100, 400)])
    b.path("Path_Mid", [(30, 100, -200), (20, 100, 160), (-20, 100, 450)])
    b.path("Path_Right", [(120, 100, -350), (235, 100, -150), (180, 100, 100), (120, 100, 300), (130, 100, 580)])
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
    forest_paths(t, {
        "Path_Left": [(-90, 100, -300), (-120, 100, 0), (-80, 100, 300), (-100, 100, 550)],
        "Path_Mid": [(0, 100, -300), (0, 100, 300)],
        "Path_Right": [(90, 100, -300), (80, 100, 0), (110, 100, 300), (90, 100, 550)],
    })
    B.append(t)

    # ---- level 3 ----
    b = Block("EB_ARCH_SINGLE", 1500, "grass", "three great stone arches in a row, fly through or beside them")
    r = random.Random(41)
    b.boundaries(r)
    b.meadow_deco(r, 25)
    for (x, z) in ((0, -300), (-140, 100), (140, 450)):
        b.arch(x, z, 130, 140)
    b.path("Path_Left", [(-220, 100, -300), (-140, 70, 100), (-150, 90, 300), (-200, 100, 450)])
    b.path("Path_Mid", [(0, 70, -300), (0, 100, -100), (-140, 70, 100), (0, 100, 300), (140, 70, 450)])
    b.path("Path_Right", [(200, 100, -300), (230, 100, 100), (140, 70, 450)])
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
    b = Block("EB_PILLARS_GRID", 1600, "grass_dry", "staggered rows of pillars")
    r = random.Random(51)
    b.boundaries(r)
    for row in range(5):
        z = -500 + row * 250
        xs = (-200, -40, 120, 260) if row % 2 == 0 else (-260, -120, 40, 200)
        for x in xs:
            b.pillar(x, z, 18, r.uniform(230, 320), r.choice(["stone", "rock"]))
    b.path("Path_Left", [(-120, 100, -500), (-200, 100, -250), (-120, 100, 0), (-200, 100, 250), (-120, 100, 500)])
    b.path("Path_Mid", [(40, 100, -500), (-40, 100, -250), (40, 100, 0), (-40, 100, 250), (40, 100, 500)])
    b.path("Path_Right", [(200, 100, -500), (120, 100, -250), (200, 100, 0), (120, 100, 250), (200, 100, 500)])
    B.append(b)

    rows = [(-350, [(-240, -60, 30, 190), (60, 240, 30, 190)]), (250, [(-120, 120, 40, 200)])]
    b = walls("EB_WALL_WIDE_GAPS", 52, rows, "two stone walls with wide openings")
    b.path("Path_Left", [(-150, 110, -350), (-60, 120, 250)])
    b.path("Path_Mid", [(-150, 110, -350), (0, 120, 250)])
    b.path("Path_Right", [(150, 110, -350), (60, 120, 250)])
    B.append(b)

    # ---- level 5 ----
    b = Block("EB_BRIDGE_LOW", 1500, "grass", "a low bridge: dive under it or climb over")
    r = random.Random(61)
    b.boundaries(r)
    b.meadow_deco(r, 20)
    b.bridge(-100, 60, 80, width=80)
    b.bridge(450, 120, 140, colour="concrete", width=50)
    b.path("Path_Under", [(-60, 35, -170), (-60, 35, -30), (-40, 90, 200), (-60, 75, 450)])
    b.path("Path_Over", [(60, 130, -250), (60, 125, -100), (60, 175, 450)])
    b.path("Path_Right", [(160, 35, -170), (160, 35, -30), (160, 100, 150), (160, 172, 390), (160, 172, 500)])
    B.append(b)

    b = Block("EB_TOWERS", 1600, "grass_dry", "grey towers standing in the meadow")
    r = random.Random(62)
    b.boundaries(r)
    b.meadow_deco(r, 15)
    towers = [(-180, -450), (120, -250), (-60, -50), (200, 150), (-200, 300), (80, 500)]
    for (x, z) in towers:
        b.tower(x, z, r.uniform(60, 90), r.uniform(60, 90), r.uniform(280, 380))
    b.path("Path_Left", [(-40, 100, -450), (-160, 100, -250), (-200, 100, 0), (-70, 100, 300), (-150, 100, 500)])
    b.path("Path_Mid", [(0, 100, -450), (0, 100, -250), (80, 100, -50), (60, 100, 150), (-40, 100, 300), (-20, 100, 500)])
    b.path("Path_Right", [(200, 100, -450), (230, 100, -250), (80, 100, -50), (60, 100, 150), (200, 100, 300), (220, 100, 500)])
    B.append(b)

    B.append(rocks("EB_ROCK_FIELD", 63, 18, 50, 100, "a field of boulders, some big enough to climb over"))

    # ---- level 6 ----
    forest = []
    for i, pattern in enumerate(("LM", "MR", "LR", "LM", "LR")):
        z = -550 + 260 * i
        forest += [({"L": -215, "M": 0, "R": 215}[c], z) for c in pattern]
    t = trees("EB_FOREST", 71, forest, 5, "a dense forest: two groves in every row, the way through jumps between them")
    t.auto_path("Path_Winding", 0)
    t.auto_path("Path_Left", -200)
    t.auto_path("Path_Right", 200)
    B.append(t)

    b = Block("EB_SPLIT_LANES", 1600, "grass", "a rock ridge splits the corridor into two lanes")
    r = random.Random(72)
    b.boundaries(r)
    b.meadow_deco(r, 10)
    b.ridge(-450, 450, 0, 80)
    b.rock(-180, -200, 60)
    b.rock(170, 150, 60)
    b.path("Path_Left", [(-110, 100, -500), (-110, 100, -200), (-160, 100, 150), (-120, 100, 500)])
    b.path("Path_Right", [(130, 100, -500), (150, 100, -200), (100, 100, 150), (120, 100, 500)])
    b.path("Path_Wide", [(-200, 100, -500), (-240, 100, -200), (-200, 100, 500)])
    B.append(b)

    b = Block("EB_ARCH_COLONNADE", 1600, "grass", "a colonnade of arches down the middle, pillars on the sides")
    r = random.Random(73)
    b.boundaries(r)
    for i in range(5):
        b.arch(0, -500 + 250 * i, 110, 120, colour="stone")
        b.pillar(-220 if i % 2 else 220, -380 + 250 * i, 18, 260)
    b.path("Path_Arches", [(0, 65, -550), (0, 65, 550)])
    b.path("Path_Left", [(-170, 100, -550), (-150, 100, -380), (-170, 100, 550)])
    b.path("Path_Right", [(170, 100, -550), (150, 100, -130), (170, 100, 550)])
    B.append(b)

    # ---- level 7 ----
    b = Block("EB_CANYON", 1600, "sand", "red canyon narrows to 240 wide")
    r = random.Random(81)
    b.boundaries(r, colour="rock_red")
    narrow(b, r, -450, 450, 120)
    b.path("Path_Left", [(-160, 100, -650), (-50, 100, -450), (-50, 100, 450), (-150, 100, 650)])
    b.path("Path_Mid", [(0, 100, -650), (0, 100, 650)])
    b.path("Path_Right", [(160, 100, -650), (50, 100, -450), (50, 100, 450), (150, 100, 650)])
    B.append(b)

    rows = [(-450, [(-260, -120, 20, 170)]), (-50, [(120, 260, 20, 170)]), (350, [(-80, 80, 60, 200)])]
    b = walls("EB_WALLS_STAGGERED", 82, rows, "three walls, the opening jumping side to side", colour="rock")
    b.path("Path_Main", [(-190, 95, -450), (0, 95, -250), (190, 95, -50), (60, 120, 200), (0, 130, 350)])
    b.path("Path_Low", [(-190, 60, -450), (40, 70, -250), (190, 60, -50), (20, 100, 250), (-20, 90, 350)])
    B.append(b)

    b = Block("EB_BRIDGES_DOUBLE", 1600, "grass", "two bridges: one low, one mid height")
    r = random.Random(83)
    b.boundaries(r)
    b.bridge(-300, 55, 75, width=70)
    b.bridge(250, 110, 130, colour="concrete", width=60)
    b.path("Path_Over", [(-80, 110, -300), (-80, 170, 250)])
    b.path("Path_UnderOver", [(80, 30, -370), (80, 30, -230), (80, 80, -50), (80, 80, 250)])
    b.path("Path_Side", [(180, 110, -300), (160, 170, 250)])
    B.append(b)

    # ---- level 8 ----
    b = Block("EB_TOWER_CITY", 1600, "grass_dry", "a cluster of towers like a small city")
    r = random.Random(91)
    b.boundaries(r, colour="rock_dark")
    grid = [(-200, -550), (0, -550), (200, -550), (-100, -300), (100, -300), (-220, -60), (0, -60), (220, -60),
            (-110, 200), (110, 200), (-200, 450), (0, 450), (200, 450)]
    for (x, z) in grid:
        b.tower(x, z, 70, 70, r.uniform(260, 420), r.choice(["concrete", "stone", "glass"]))
    b.path("Path_Left", [(-100, 100, -550), (-200, 100, -300), (-110, 100, -60), (-220, 100, 200), (-100, 100, 450)])
    b.path("Path_Mid", [(100, 100, -550), (0, 100, -300), (110, 100, -60), (0, 100, 200), (100, 100, 450)])
    b.path("Path_Right", [(100, 100, -550), (200, 100, -300), (110, 100, -60), (220, 100, 200), (100, 100, 450)])
    B.append(b)

    B.append(rocks("EB_CANYON_ROCKS", 92, 7, 40, 70, "canyon narrows strewn with boulders", ground="sand", canyon=150))

    b = Block("EB_SLALOM", 1600, "grass_dry", "a slalom of pillar pairs")
    r = random.Random(93)
    b.boundaries(r)
    for i in range(6):
        z = -550 + 210 * i
        off = -1 if i % 2 == 0 else 1
        b.pillar(off * 70, z, 22, 280)
        b.pillar(off * 150, z, 22, 280)
        b.pillar(-off * 250, z, 22, 280)
    b.path("Path_Slalom", [((60 if i % 2 == 0 else -60), 100, -550 + 210 * i) for i in range(6)])
    b.path("Path_Wide", [((120 if i % 2 == 0 else -120), 100, -550 + 210 * i) for i in range(6)])
    B.append(b)

    # ---- level 9 ----
    rows = [(-500, [(-200, -110, 30, 110)]), (-200, [(60, 150, 90, 170)]), (100, [(-150, -60, 40, 120), (150, 240, 120, 195)]),
            (450, [(-40, 50, 20, 100)])]
    b = walls("EB_WALLS_TIGHT", 101, rows, "four walls with small openings at changing heights", colour="rock")
    b.thread("Path_Main", [(-500, -155, 70), (-200, 105, 130), (100, -105, 80), (450, 5, 60)])
    b.thread("Path_High", [(-500, -155, 70), (-200, 105, 130), (100, 195, 157), (450, 5, 60)])
    B.append(b)

    b = Block("EB_SPLIT_WALLS", 1700, "grass", "split lanes, each with its own wall and opening")
    r = random.Random(102)
    b.boundaries(r)
    b.ridge(-500, 500, 0, 80)
    b.wall(-250, [(-220, -120, 40, 160)], x0=-HALF_WIDTH, x1=-40, colour="stone")
    b.wall(200, [(-160, -60, 90, 200)], x0=-HALF_WIDTH, x1=-40, colour="stone")
    b.wall(-100, [(130, 230, 30, 140)], x0=40, x1=HALF_WIDTH, colour="stone")
    b.wall(300, [(60, 160, 60, 170)], x0=40, x1=HALF_WIDTH, colour="stone")
    b.path("Path_Left", [(-150, 100, -550), (-170, 100, -250), (-110, 145, 200), (-120, 100, 550)])
    b.path("Path_Right", [(150, 100, -550), (180, 85, -100), (110, 115, 300), (130, 100, 550)])
    B.append(b)

    # ---- level 10 ----
    b = Block("EB_GAUNTLET", 1800, "sand", "canyon, wall and low bridge one after the other")
    r = random.Random(111)
    b.boundaries(r, colour="rock_red")
    narrow(b, r, -650, -150, 130, colour="rock_red")
    b.wall(150, [(-200, -90, 30, 130), (70, 180, 90, 190)], colour="rock_red")
    b.bridge(550, 55, 75, width=70)
    b.path("Path_Low", [(-60, 100, -650), (-40, 90, -150), (-145, 80, 110), (-145, 80, 190), (-80, 35, 470), (-80, 35, 630)])
    b.path("Path_High", [(60, 100, -650), (40, 110, -150), (125, 140, 110), (125, 140, 190), (80, 130, 550)])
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
    b.path("Path_Main", [(-50, 100, -700), (10, 100, -500), (-50, 100, -300), (10, 100, -100), (-50, 100, 100), (10, 100, 300), (5, 100, 550)])
    b.path("Path_Side", [(190, 100, -700), (250, 100, -500), (190, 100, -300), (130, 100, -100), (70, 100, 100), (10, 100, 300), (5, 100, 550)])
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
    b.arch(-180, 150, 120, 130, colour="stone")
    b.pillar(160, 150, 22, 180)
    b.pillar(60, 450, 22, 120)
    b.solid("Obstacles", "FallenColumn", "Cylinder", (-100, 20, 480), (40, 200, 40), "stone", rot=(0, 0, 90), col=(0.9, 1, 0.9))
    b.path("Path_Left", [(-200, 100, -300), (-180, 70, 150), (-120, 110, 480)])
    b.path("Path_Mid", [(0, 150, -300), (0, 110, 150), (-30, 120, 480)])
    b.path("Path_Right", [(200, 100, -300), (230, 100, 150), (160, 100, 450)])
    B.append(b)

    b = Block("EB_STONE_GATES", 1600, "grass", "two stone gates standing across the corridor")
    r = random.Random(123)
    b.boundaries(r)
    b.meadow_deco(r, 10)
    b.wall(-250, [(-200, -40, 0, 190), (40, 200, 0, 190)], colour="stone")
    b.wall(300, [(-120, 120, 50, 210)], colour="rock")
    b.path("Path_Left", [(-120, 100, -250), (-60, 120, 300)])
    b.path("Path_Right", [(120, 100, -250), (60, 120, 300)])
    B.append(b)
    return B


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


def levels_xml(lengths):
    r = random.Random(2024)
    start_half = lengths["EB_DEF"] / 2 + 300           # the drone starts at z -300 of the start block
    out = ['<?xml version="1.0" encoding="utf-8"?>',
           '<!-- The career levels, in the order of the career map. Each level is flown as the start block, its',
           '     blocks in order, then the finish block. Checkpoint levels add time at the gates on the blocks that',
           '     carry a <Checkpoint>; star runs and limited-respawn runs have one time limit for the whole level. -->',
           '<Levels>']

    def level(attrs, blocks):
        a = " ".join('%s="%s"' % kv for kv in attrs)
        out.append('  <Level %s>' % a)
        for (bid, cp) in blocks:
            if cp is None:
                out.append('    <Block id="%s"/>' % bid)
            else:
                out.append('    <Block id="%s"><Checkpoint addTime="%s" cpType="0"/></Block>' % (bid, f(cp)))
        out.append('  </Level>')

    # the tutorial: the gentlest meadows, a lot of time
    tut = ["EB_MEADOW_OPEN", "EB_MEADOW_HILLS", "EB_MEADOW_OPEN"]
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
        speed = 230 + i * 4                              # average units/s the timer expects
        weathers = "Sun" if i < 6 else ("Sun:Fog" if i < 12 else ("Fog:Night" if i < 18 else ("Night:Fog" if i % 2 else "Night")))
        if i in (8, 15):
            weathers = "Fog"
        cls = "C" if i < 8 else "B" if i < 15 else "A" if i < 21 else "S"
        attrs = [("id", lid), ("name", LEVEL_NAMES[i]), ("type", kind), ("weathers", weathers), ("unlockReqID", prev), ("minDroneClass", cls)]
        total = start_half + sum(lengths[n] for n in names) + 400
        blocks = []
        if kind == "Checkpoint":
            every = 2 if i < 12 else 3
            first = start_half + sum(lengths[n] for n in names[:every])
            initial = round(first / speed + 6)
            for k, n in enumerate(names):
                if k > 0 and k % every == 0:
                    seg = sum(lengths[m] for m in names[k:k + every]) + (400 if k + every >= len(names) else 0)
                    blocks.append((n, round(seg / speed + 2, 1)))
                else:
                    blocks.append((n, None))
            attrs.append(("initialTime", str(initial)))
            attrs.append(("bonusWithTimeLeft", str(4 + i // 3)))
        else:
            attrs.append(("initialTime", str(round(total / speed + 10))))
            blocks = [(n, None) for n in names]
            attrs.append(("bonusWithTimeLeft", str(6 + i // 4)))
            if kind == "StarCollectRun":
                attrs.append(("starsToCollect", str(8 + i * 2)))
            else:
                attrs.append(("maxRespawns", str(max(1, 5 - i // 5))))
        attrs += [("cash", str(250 + 150 * i)), ("xp", str(100 + 40 * i)), ("bonusGold", str(2 + i // 3)),
                  ("scoreTarget", str(5000 + 2500 * i)), ("speedZoneStayTarget", str(3 + i // 4)),
                  ("speedZoneSpeedTarget", str(260 + 5 * i))]
        level(attrs, blocks)
        prev = lid
    out.append('</Levels>')
    return "\n".join(out) + "\n"


def main():
    blocks = build()
    names = [b.name for b in blocks]
    assert len(set(names)) == len(names), "block names repeat"
    problems = []
    for b in blocks:
        problems += b.check()
    for p in problems:
        print("PROBLEM", p)
    if problems:
        sys.exit(1)
    if "--check" in sys.argv:
        print("%d blocks, all paths clear" % len(blocks))
        return
    os.makedirs(OUT, exist_ok=True)
    for b in blocks:
        with open(os.path.join(OUT, b.name + ".template"), "w", encoding="utf-8") as fh:
            fh.write(b.xml())
    with open(os.path.join(OUT, "CheckPoint.template"), "w", encoding="utf-8") as fh:
        fh.write(CHECKPOINT)
    data = os.path.join(ROOT, "assets", "Data")
    for lvl, names_ in DIFFICULTY.items():
        for n in names_:
            assert n in names, n
    lengths = {b.name: b.length for b in blocks}
    with open(os.path.join(data, "InfEnvBlocksXML.xml"), "w", encoding="utf-8") as fh:
        fh.write(catalogue_xml())
    with open(os.path.join(data, "LevelsXML.xml"), "w", encoding="utf-8") as fh:
        fh.write(levels_xml(lengths))
    print("wrote %d blocks to %s, the gate and both catalogues" % (len(blocks), OUT))
    for b in blocks:
        print("  %-20s %5s long  %3d solids  %3d scenery  %d paths" % (b.name, f(b.length), len(b.solids), len(b.scenery), len(b.paths)))


if __name__ == "__main__":
    main()
