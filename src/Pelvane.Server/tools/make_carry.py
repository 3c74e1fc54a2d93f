#!/usr/bin/env python3
"""Writes the sample car model web/pelvane/mod/carry.obj and its texture carry.png.

A small cab-over pickup built from extruded profiles, boxes and wheel cylinders. Part names
carry the words the game's car-model loader looks for (FRWHEEL, FLWHEEL, RRWHEEL, RLWHEEL,
HITBOX, FRLIGHT, FLLIGHT, RRLIGHT, RLLIGHT). The file is a plain right-handed OBJ: +Y up,
the car faces +Z, so its right side is -X. Run from src/Pelvane.Server: python3 tools/make_carry.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "web", "pelvane", "mod")
SIZE = 256

# Texture atlas regions in pixels: (x0, y0, x1, y1), y down as in the image.
R = {
    "paint": (0, 0, 128, 128),
    "glass": (128, 0, 192, 64),
    "head": (192, 0, 224, 32),
    "tail": (224, 0, 256, 32),
    "grille": (192, 32, 256, 64),
    "tyre": (128, 64, 192, 128),
    "rim": (192, 64, 256, 128),
    "trim": (0, 128, 128, 192),
    "under": (128, 128, 256, 192),
    "plate": (0, 192, 64, 224),
    "marker": (64, 192, 128, 224),
}

# ---------------------------------------------------------------- texture

def clamp(v):
    return max(0, min(255, int(v)))


def texel(x, y):
    def inside(name):
        x0, y0, x1, y1 = R[name]
        return x0 <= x < x1 and y0 <= y < y1, (x - x0) / (x1 - x0), (y - y0) / (y1 - y0)

    for name in R:
        ok, u, v = inside(name)
        if not ok:
            continue
        if name == "paint":
            # pearl white with a soft top-to-bottom shade and a panel line
            shade = 250 - 22 * v
            if abs(v - 0.62) < 0.012:
                shade -= 60
            return clamp(shade), clamp(shade), clamp(shade + 4)
        if name == "glass":
            g = 40 + 50 * (1 - v) + 25 * max(0.0, 1 - abs(u - v - 0.1) * 6)
            return clamp(g * 0.6), clamp(g * 0.75), clamp(g + 20)
        if name == "head":
            d = math.hypot(u - 0.5, v - 0.5)
            b = 255 - 120 * d
            return clamp(b), clamp(b), clamp(b - 25)
        if name == "tail":
            d = math.hypot(u - 0.5, v - 0.5)
            return clamp(230 - 140 * d), clamp(30 - 20 * d), clamp(35 - 20 * d)
        if name == "grille":
            slat = (int(v * 8) % 2) == 0
            return (70, 72, 76) if slat else (22, 22, 24)
        if name == "tyre":
            tread = (int(u * 16) % 2) == 0
            return (34, 34, 36) if tread else (22, 22, 23)
        if name == "rim":
            d = math.hypot(u - 0.5, v - 0.5) * 2
            if d > 0.95:
                return (30, 30, 32)
            if d < 0.18:
                return (120, 122, 126)
            a = math.atan2(v - 0.5, u - 0.5)
            spoke = math.cos(a * 5) > 0.3 or d < 0.35 or d > 0.8
            return (190, 192, 198) if spoke else (45, 45, 48)
        if name == "trim":
            n = ((x * 7 + y * 13) % 5) * 2
            return (42 + n, 43 + n, 46 + n)
        if name == "under":
            return (18, 18, 20)
        if name == "plate":
            border = u < 0.06 or u > 0.94 or v < 0.1 or v > 0.9
            return (40, 90, 40) if border else (236, 236, 228)
        if name == "marker":
            return (255, 0, 255)
    return (128, 128, 128)


def write_png(path):
    raw = bytearray()
    for y in range(SIZE):
        raw.append(0)
        for x in range(SIZE):
            raw.extend(texel(x, y))

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)

# ---------------------------------------------------------------- geometry


class Obj:
    def __init__(self):
        self.v, self.vt, self.vn = [], [], []
        self.parts = []  # (name, faces); face = [(vi, ti, ni), ...]

    def part(self, name):
        self.parts.append((name, []))

    def face(self, points, region, normal=None):
        """A planar polygon (outward counter-clockwise); UVs project it into the region."""
        if normal is None:
            normal = newell(points)
        n = unit(normal)
        # project on the two axes of the face's dominant plane
        ax = max(range(3), key=lambda i: abs(n[i]))
        a, b = [i for i in range(3) if i != ax]
        us = [p[a] for p in points]
        vs = [p[b] for p in points]
        x0, y0, x1, y1 = R[region]
        pad = 1.5
        u0, u1 = (x0 + pad) / SIZE, (x1 - pad) / SIZE
        v0, v1 = 1 - (y1 - pad) / SIZE, 1 - (y0 + pad) / SIZE
        span_u = (max(us) - min(us)) or 1
        span_v = (max(vs) - min(vs)) or 1
        self.vn.append(n)
        ni = len(self.vn)
        face = []
        for p, pu, pv in zip(points, us, vs):
            self.v.append(p)
            self.vt.append((u0 + (pu - min(us)) / span_u * (u1 - u0), v0 + (pv - min(vs)) / span_v * (v1 - v0)))
            face.append((len(self.v), len(self.vt), ni))
        self.parts[-1][1].append(face)

    def box(self, x0, x1, y0, y1, z0, z1, region, sides=None):
        sides = sides or {}
        c = [(x, y, z) for x in (x0, x1) for y in (y0, y1) for z in (z0, z1)]
        # index = xi*4 + yi*2 + zi
        quads = {
            "+x": [c[4], c[6], c[7], c[5]], "-x": [c[0], c[1], c[3], c[2]],
            "+y": [c[2], c[3], c[7], c[6]], "-y": [c[0], c[4], c[5], c[1]],
            "+z": [c[1], c[5], c[7], c[3]], "-z": [c[0], c[2], c[6], c[4]],
        }
        for key, quad in quads.items():
            self.face(quad, sides.get(key, region))

    def extrude_x(self, profile, x0, x1, region, side_region=None):
        """A side profile [(z, y)] (counter-clockwise seen from +X) extruded from x0 to x1."""
        side_region = side_region or region
        n = len(profile)
        self.face([(x1, y, z) for z, y in profile][::-1], side_region, (1, 0, 0))
        self.face([(x0, y, z) for z, y in profile], side_region, (-1, 0, 0))
        for i in range(n):
            (za, ya), (zb, yb) = profile[i], profile[(i + 1) % n]
            self.face([(x0, ya, za), (x1, ya, za), (x1, yb, zb), (x0, yb, zb)][::-1], region)

    def wheel(self, cx, cy, cz, radius, width, outer_sign, segments=14):
        xo, xi = cx + outer_sign * width / 2, cx - outer_sign * width / 2
        ring = [(math.cos(2 * math.pi * k / segments), math.sin(2 * math.pi * k / segments)) for k in range(segments)]
        for k in range(segments):
            (ca, sa), (cb, sb) = ring[k], ring[(k + 1) % segments]
            quad = [(xi, cy + radius * sa, cz + radius * ca), (xo, cy + radius * sa, cz + radius * ca),
                    (xo, cy + radius * sb, cz + radius * cb), (xi, cy + radius * sb, cz + radius * cb)]
            if outer_sign > 0:
                quad = quad[::-1]
            self.face(quad, "tyre", (0, sa + sb, ca + cb))
        outer = [(xo, cy + radius * s, cz + radius * c) for c, s in ring]
        inner = [(xi, cy + radius * s, cz + radius * c) for c, s in ring]
        self.face(outer if outer_sign < 0 else outer[::-1], "rim", (outer_sign, 0, 0))
        self.face(inner[::-1] if outer_sign < 0 else inner, "under", (-outer_sign, 0, 0))

    def write(self, path):
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write("# Pelvane sample car: a small cab-over pickup, made for the game.\n")
            f.write("# Right-handed OBJ, +Y up, metres; the car faces +Z and its right side is -X.\n")
            f.write("# Texture: carry.png (no material library; the game sets the texture itself).\n")
            for p in self.v:
                f.write("v %.4f %.4f %.4f\n" % p)
            for t in self.vt:
                f.write("vt %.5f %.5f\n" % t)
            for n in self.vn:
                f.write("vn %.4f %.4f %.4f\n" % n)
            for name, faces in self.parts:
                f.write("o %s\n" % name)
                for face in faces:
                    f.write("f " + " ".join("%d/%d/%d" % idx for idx in face) + "\n")


def newell(points):
    nx = ny = nz = 0.0
    for i, (x1, y1, z1) in enumerate(points):
        x2, y2, z2 = points[(i + 1) % len(points)]
        nx += (y1 - y2) * (z1 + z2)
        ny += (z1 - z2) * (x1 + x2)
        nz += (x1 - x2) * (y1 + y2)
    return nx, ny, nz


def unit(v):
    length = math.sqrt(sum(c * c for c in v)) or 1
    return tuple(c / length for c in v)


def build():
    m = Obj()
    W = 0.70  # half width of the body
    # Side x: the car's right is -X, left is +X.
    right, left = -1, 1

    m.part("Body_Cab")
    cab = [(0.30, 0.56), (1.74, 0.56), (1.76, 0.80), (1.56, 0.98), (1.26, 1.02), (0.92, 1.74), (0.34, 1.77)]
    m.extrude_x(cab, -W, W, "paint")
    m.box(-W, W, 0.34, 0.56, 1.40, 1.74, "paint")          # front apron ahead of the wheels
    m.box(-W, W, 0.34, 0.56, -1.74, -1.34, "paint")        # rear apron behind the wheels

    m.part("Body_Bed")
    m.box(-W, W, 0.56, 0.62, -1.74, 0.28, "trim")          # bed floor
    for s in (right, left):
        x_out, x_in = s * W, s * (W - 0.05)
        m.box(min(x_out, x_in), max(x_out, x_in), 0.62, 0.96, -1.74, 0.28, "paint")
    m.box(-W, W, 0.62, 0.96, -1.74, -1.69, "paint")        # tailgate
    m.box(-W + 0.05, W - 0.05, 0.62, 1.30, 0.24, 0.29, "paint")   # headboard behind the cab
    for s in (-0.55, 0.0, 0.55):                               # guard bars over the headboard
        m.box(s - 0.025, s + 0.025, 1.30, 1.62, 0.25, 0.28, "trim")
    m.box(-W + 0.05, W - 0.05, 1.60, 1.65, 0.25, 0.28, "trim")

    m.part("Trim")
    m.box(-W - 0.01, W + 0.01, 0.34, 0.52, 1.74, 1.82, "trim")     # front bumper
    m.box(-W - 0.01, W + 0.01, 0.36, 0.50, -1.80, -1.74, "trim")   # rear bumper
    m.box(-W + 0.02, W - 0.02, 0.34, 0.56, -0.78, 0.84, "trim")    # sill between the wheels
    m.box(-0.58, 0.58, 0.22, 0.34, -1.60, 1.60, "under")           # frame
    for s in (right, left):                                        # door mirrors
        x0 = s * (W + 0.02)
        x1 = s * (W + 0.11)
        m.box(min(x0, x1), max(x0, x1), 1.10, 1.22, 1.12, 1.18, "trim")
    m.box(-0.34, 0.34, 0.60, 0.72, 1.755, 1.775, "grille", {"+z": "grille"})

    m.part("Windows")
    # windshield, slightly proud of the cab's sloped face
    (za, ya), (zb, yb) = (1.26, 1.02), (0.92, 1.74)
    nz, ny = (yb - ya), -(zb - za)
    ln = math.hypot(nz, ny)
    nz, ny = nz / ln * 0.006, ny / ln * 0.006
    t0, t1 = 0.08, 0.94
    p0 = (za + (zb - za) * t0 + nz, ya + (yb - ya) * t0 + ny)
    p1 = (za + (zb - za) * t1 + nz, ya + (yb - ya) * t1 + ny)
    m.face([(-0.62, p0[1], p0[0]), (0.62, p0[1], p0[0]), (0.62, p1[1], p1[0]), (-0.62, p1[1], p1[0])][::-1], "glass")
    side = [(0.40, 1.10), (1.15, 1.10), (0.90, 1.64), (0.42, 1.66)]
    m.face([(W + 0.003, y, z) for z, y in side][::-1], "glass", (1, 0, 0))
    m.face([(-W - 0.003, y, z) for z, y in side], "glass", (-1, 0, 0))
    m.face([(-0.52, 1.16, 0.335), (-0.52, 1.64, 0.335), (0.52, 1.64, 0.335), (0.52, 1.16, 0.335)], "glass", (0, 0, -1))

    m.part("Lamps")
    for s in (right, left):
        xa, xb = s * 0.40, s * 0.64
        m.box(min(xa, xb), max(xa, xb), 0.62, 0.74, 1.74, 1.78, "paint", {"+z": "head"})
        xa, xb = s * 0.48, s * 0.66
        m.box(min(xa, xb), max(xa, xb), 0.64, 0.80, -1.76, -1.74, "paint", {"-z": "tail"})

    m.part("Plate")
    m.box(-0.17, 0.17, 0.38, 0.48, -1.815, -1.80, "plate", {"-z": "plate"})

    wheel_r, wheel_w, track = 0.27, 0.17, 0.60
    for name, sx, z in (("FRWHEEL", right, 1.12), ("FLWHEEL", left, 1.12), ("RRWHEEL", right, -1.05), ("RLWHEEL", left, -1.05)):
        m.part(name)
        m.wheel(sx * track, wheel_r, z, wheel_r, wheel_w, sx)

    # Lamp markers: the loader moves the car's lights here and removes them.
    for name, sx, y, z in (("FRLIGHT", right, 0.68, 1.80), ("FLLIGHT", left, 0.68, 1.80),
                           ("RRLIGHT", right, 0.72, -1.78), ("RLLIGHT", left, 0.72, -1.78)):
        m.part(name)
        x = sx * (0.52 if name[0] == "F" else 0.57)
        m.box(x - 0.03, x + 0.03, y - 0.03, y + 0.03, z - 0.03, z + 0.03, "marker")

    # Body collider: fitted to this box, then hidden by the loader.
    m.part("HITBOX")
    m.box(-0.72, 0.72, 0.24, 1.78, -1.82, 1.84, "marker")
    return m


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    build().write(os.path.join(OUT, "carry.obj"))
    write_png(os.path.join(OUT, "carry.png"))
    print("wrote", os.path.normpath(OUT))
