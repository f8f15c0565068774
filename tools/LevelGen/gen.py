#!/usr/bin/env python3
"""Builds Tiled maps (.tmj) and level scenes from ASCII layouts.

Legend (terrain):  '#' grass ground  '%' sand ground  'B' stone brick  '=' wooden plank
Objects (on an empty cell): P player start, V checkpoint, R running enemy (auto patrol),
J jumping enemy, C coin chest, b barrel, K golden skull, o golden coin, X spike,
x small spike, F fire trap, H health potion, Q speed potion, A attack potion,
~ water (top row of a run is the surface), S..S saw track (row), Z..Z saw track (column),
M..M moving platform (row), N..N moving platform (column), t signpost deco, p palm deco.
"""
import json, random, sys, os

SOLID_G = set('#%')
SOLIDISH = set('#%B')

class Level:
    def __init__(self, name, rows, description, seed=1):
        self.name = name
        self.description = description
        w = max(len(r) for r in rows)
        self.rows = [r.ljust(w, '.').replace(' ', '.') for r in rows]
        self.H = len(self.rows)
        self.W = w
        self.rng = random.Random(seed)

    def at(self, x, y):
        if x < 0 or x >= self.W:
            return '#'
        if y >= self.H:
            return '#'
        if y < 0:
            return '.'
        return self.rows[y][x]

def build_level(name, chunks, description, seed=1, height=20):
    rows = [''] * height
    for ch in chunks:
        lines = [l for l in ch.strip('\n').split('\n')]
        if len(lines) > height:
            raise SystemExit(f'{name}: chunk taller than {height}: {len(lines)}')
        lines = ['.'] * (height - len(lines)) + lines
        w = max(len(l) for l in lines)
        bad = [i for i, l in enumerate(lines) if len(l) != w and l != '.']
        if bad:
            raise SystemExit(f'{name}: chunk {len(rows[0])}: uneven lines {bad} (width {w}): ' + repr([lines[i] for i in bad]))
        for i in range(height):
            rows[i] += lines[i].ljust(w, '.')
    return Level(name, rows, description, seed)

def ground_tile(L, x, y):
    s = lambda dx, dy: L.at(x + dx, y + dy) in SOLIDISH
    c = L.at(x, y)
    up, down, left, right = s(0, -1), s(0, 1), s(-1, 0), s(1, 0)
    sand = c == '%'
    if not up:
        if not down:
            if left and right: return 21
            if left: return 22
            if right: return 20
            return 3
        if left and right: return 45 if sand else 1
        if right: return 44 if sand else 0
        if left: return 46 if sand else 2
        return 23
    if not down:
        if left and right: return 17
        if right: return 16
        if left: return 18
        return 19
    if left and right:
        # The inner corners exist only in grass; sand ground fills them plainly.
        if not s(-1, -1): return 9 if sand else 4
        if not s(1, -1): return 9 if sand else 5
        if not s(-1, 1): return 12
        if not s(1, 1): return 13
        r = L.rng.random()
        if r < 0.05: return 30
        if r < 0.08: return 31
        if r < 0.11 and sand: return 47
        return 9
    if right: return 8
    if left: return 10
    return 11

def terrain(L):
    data = [0] * (L.W * L.H)
    for y in range(L.H):
        for x in range(L.W):
            c = L.rows[y][x]
            t = None
            if c in SOLID_G:
                t = ground_tile(L, x, y)
            elif c == 'B':
                t = 29 if L.at(x, y - 1) not in SOLIDISH else 28
            elif c == '=':
                l, r = L.at(x - 1, y) == '=', L.at(x + 1, y) == '='
                t = 25 if l and r else 24 if r else 26 if l else 27
            if t is not None:
                data[y * L.W + x] = t + 1
    return data

OBJ_CHARS = set('PVRJCbKoXxFHQA~SZMNtp')

def empty(L, x, y):
    return L.at(x, y) not in SOLIDISH and L.at(x, y) != '='

def decoration(L, data_t):
    deco = [0] * (L.W * L.H)
    rng = L.rng
    last_palm = -10
    def put(x, y, t):
        if 0 <= x < L.W and 0 <= y < L.H and deco[y * L.W + x] == 0:
            deco[y * L.W + x] = t + 1
    for y in range(L.H):
        for x in range(L.W):
            c = L.rows[y][x]
            if c == 't':
                put(x, y, 41)
            if c == 'p':
                place_palm(L, x, y, put, rng)
    for y in range(1, L.H):
        for x in range(L.W):
            c = L.rows[y][x]
            above = L.rows[y - 1][x]
            if above != '.' :
                continue
            if c == '#':
                r = rng.random()
                if r < 0.05 and x - last_palm > 7 and clear_above(L, x, y, 6, 1):
                    place_palm(L, x, y - 1, put, rng)
                    last_palm = x
                elif r < 0.17: put(x, y - 1, 6)
                elif r < 0.22: put(x, y - 1, 14)
                elif r < 0.25: put(x, y - 1, 7)
                elif r < 0.28: put(x, y - 1, 42)
                elif r < 0.30 and L.rows[y][x + 1 if x + 1 < L.W else x] == '#' and x + 1 < L.W and L.rows[y - 1][x + 1] == '.':
                    put(x, y - 1, 38); put(x + 1, y - 1, 39)
            elif c == '%':
                r = rng.random()
                if r < 0.08: put(x, y - 1, 15)
                elif r < 0.13: put(x, y - 1, 43)
                elif r < 0.16: put(x, y - 1, 7)
                elif r < 0.19 and x - last_palm > 7 and clear_above(L, x, y, 6, 1):
                    place_palm(L, x, y - 1, put, rng)
                    last_palm = x
            elif c == 'B':
                r = rng.random()
                if r < 0.06: put(x, y - 1, 40)
                elif r < 0.10: put(x, y - 1, 7)
    return deco

def clear_above(L, x, y, h, half):
    for yy in range(y - h, y):
        for xx in range(x - half, x + half + 1):
            if yy < 0 or L.at(xx, yy) != '.':
                return False
    return True

def place_palm(L, x, y, put, rng):
    """A palm with its foot on cell (x, y): foot, trunk, top with coconuts and the crown above."""
    n = rng.randint(1, 3)
    put(x, y, 32)
    for i in range(1, n + 1):
        put(x, y - i, 33)
    put(x, y - n - 1, 34)
    put(x - 1, y - n - 2, 35); put(x, y - n - 2, 36); put(x + 1, y - n - 2, 37)

TEMPLATES = {
    'P': 'Level/PlayerStart', 'V': 'Level/CheckPoint', 'R': 'Enemies/RunningEnemy', 'J': 'Enemies/JumpingEnemy',
    'C': 'Items/CoinChest', 'b': 'Items/Barrel', 'K': 'Items/GoldenSkull', 'o': 'Items/GoldenCoin',
    'X': 'Traps/Spike', 'x': 'Traps/SmallSpike', 'F': 'Traps/FireTrap', 'H': 'Items/HealthPotion',
    'Q': 'Items/SpeedPotion', 'A': 'Items/AttackPotion',
}
NAMES = {'P': 'PlayerStart', 'V': 'CheckPoint', 'R': 'Runner', 'J': 'Hopper', 'C': 'Chest', 'b': 'Barrel',
         'K': 'Skull', 'o': 'Coin', 'X': 'Spike', 'x': 'Small spike', 'F': 'Fire trap', 'H': 'Health potion',
         'Q': 'Speed potion', 'A': 'Attack potion'}
ON_GROUND = set('PVRJCbXxF')
STOPS = set('RJCbXxF~VSZMN')
TRAPS = set('XxFSZ')

def objects(L):
    objs = []
    counters = {}
    nid = [1]
    def new(name, typ, px, py, props=None):
        o = {'id': nid[0], 'name': name, 'type': typ, 'x': round(px, 2), 'y': round(py, 2), 'width': 0, 'height': 0,
             'rotation': 0, 'visible': True, 'point': True}
        if props:
            o['properties'] = props
        nid[0] += 1
        objs.append(o)
        return o['id']
    def counted(c):
        counters[c] = counters.get(c, 0) + 1
        return f"{NAMES[c]} {counters[c]}"
    done = set()
    for y in range(L.H):
        for x in range(L.W):
            c = L.rows[y][x]
            if c not in TEMPLATES:
                continue
            px = (x + 0.5) * 32
            if c in ON_GROUND:
                py = (y + 1) * 32
            else:
                py = (y + 0.5) * 32
            if c == 'R':
                def ok(xx):
                    # Walkable, and a trap or track is not the next cell either.
                    return (empty(L, xx, y) and L.at(xx, y) not in STOPS and not empty(L, xx, y + 1)
                            and L.at(xx - 1, y) not in TRAPS and L.at(xx + 1, y) not in TRAPS)
                lo, hi = x, x
                while hi - x < 6 and ok(hi + 1):
                    hi += 1
                while x - lo < 6 and ok(lo - 1):
                    lo -= 1
                if hi - lo < 2:
                    raise SystemExit(f'{L.name}: runner at column {x}, row {y} has no room to walk')
                name = counted(c)
                a = new(name + ' left', '', (lo + 0.5) * 32, py)
                b = new(name + ' right', '', (hi + 0.5) * 32, py)
                new(name, TEMPLATES[c], px, py, [
                    {'name': 'Crab/RunningEnemy.points[0]', 'type': 'object', 'value': a},
                    {'name': 'Crab/RunningEnemy.points[1]', 'type': 'object', 'value': b}])
            else:
                new(counted(c), TEMPLATES[c], px, py)
    # Tracks: pairs of S/M in a row, Z/N in a column.
    for c, kind in (('S', 'saw'), ('M', 'platform')):
        for y in range(L.H):
            xs = [x for x in range(L.W) if L.rows[y][x] == c]
            if len(xs) % 2:
                raise SystemExit(f'{L.name}: odd number of {c} in row {y}')
            for i in range(0, len(xs), 2):
                track(L, new, counters, kind, (xs[i], y), (xs[i + 1], y))
    for c, kind in (('Z', 'saw'), ('N', 'platform')):
        for x in range(L.W):
            ys = [y for y in range(L.H) if L.rows[y][x] == c]
            if len(ys) % 2:
                raise SystemExit(f'{L.name}: odd number of {c} in column {x}')
            for i in range(0, len(ys), 2):
                track(L, new, counters, kind, (x, ys[i + 1]), (x, ys[i]))
    # Water: runs of '~' in a row whose cell above is not water are surfaces.
    for y in range(L.H):
        x = 0
        while x < L.W:
            if L.rows[y][x] == '~' and L.at(x, y - 1) != '~':
                x0 = x
                while x < L.W and L.rows[y][x] == '~':
                    x += 1
                w = x - x0
                counters['water'] = counters.get('water', 0) + 1
                size = json.dumps([w, 1])
                new(f"Water {counters['water']}", 'Level/Water', (x0 + w / 2) * 32, (y + 0.5) * 32, [
                    {'name': 'SpriteRenderer.drawSize', 'type': 'string', 'value': size},
                    {'name': 'Body/SpriteRenderer.drawSize', 'type': 'string', 'value': size}])
            else:
                x += 1
    return objs, nid[0]

def track(L, new, counters, kind, a, b):
    """A saw or a platform between cells a and b (a is point 0)."""
    counters[kind] = counters.get(kind, 0) + 1
    n = counters[kind]
    def pos(cell):
        x, y = cell
        px = (x + 0.5) * 32
        if kind == 'platform':
            py = (y + 1) * 32 - 8      # its top is flush with the middle of the cell's lower half
        elif not empty(L, x, y + 1):
            py = (y + 1) * 32 - 10     # a floor saw shows its upper part
        else:
            py = (y + 0.5) * 32
        return px, py
    (ax, ay), (bx, by) = pos(a), pos(b)
    label = 'Saw' if kind == 'saw' else 'Platform'
    pa = new(f'{label} {n} start', '', ax, ay)
    pb = new(f'{label} {n} end', '', bx, by)
    mx, my = (ax + bx) / 2, (ay + by) / 2
    if kind == 'saw':
        length = max(abs(bx - ax), abs(by - ay)) / 32
        props = [{'name': 'Blade/Saw.points[0]', 'type': 'object', 'value': pa},
                 {'name': 'Blade/Saw.points[1]', 'type': 'object', 'value': pb}]
        if ay == by:
            props.append({'name': 'Track/SpriteRenderer.drawSize', 'type': 'string', 'value': json.dumps([length + 0.5, 0.25])})
            new(f'Saw {n}', 'Traps/Saw', mx, my, props)
        else:
            # An upright track: the strip is turned a quarter.
            props.append({'name': 'Track/SpriteRenderer.drawSize', 'type': 'string', 'value': json.dumps([0.25, length + 0.5])})
            new(f'Saw {n}', 'Traps/Saw', mx, my, props)
    else:
        props = [{'name': 'Platform/PlatformBehavior.points[0]', 'type': 'object', 'value': pa},
                 {'name': 'Platform/PlatformBehavior.points[1]', 'type': 'object', 'value': pb}]
        new(f'Platform {n}', 'Traps/MovingPlatform', ax, ay, props)

def backdrop(L):
    data = [0] * (L.W * L.H)
    for x in range(L.W):
        covered = False
        for y in range(L.H):
            c = L.rows[y][x]
            if c == 'B':
                covered = True
            elif c in SOLIDISH:
                covered = False
            elif covered and c != '~':
                data[y * L.W + x] = 28 + 1
    return data

def write(L, root):
    data_t = terrain(L)
    deco = decoration(L, data_t)
    back = backdrop(L)
    objs, nextid = objects(L)
    props = lambda d: [{'name': k, 'type': t, 'value': v} for k, t, v in d]
    m = {
        'compressionlevel': -1, 'height': L.H, 'width': L.W, 'infinite': False, 'orientation': 'orthogonal',
        'renderorder': 'right-down', 'tiledversion': '1.10.2', 'type': 'map', 'version': '1.10',
        'tileheight': 32, 'tilewidth': 32, 'nextlayerid': 5, 'nextobjectid': nextid,
        'properties': [{'name': 'description', 'type': 'string', 'value': L.description}],
        'tilesets': [{'firstgid': 1, 'source': 'terrain.tsj'}],
        'layers': [
            {'id': 1, 'name': 'Terrain', 'type': 'tilelayer', 'x': 0, 'y': 0, 'width': L.W, 'height': L.H,
             'opacity': 1, 'visible': True,
             'properties': props([('collider', 'bool', True), ('layer', 'string', 'Ground')]), 'data': data_t},
            {'id': 2, 'name': 'Decoration', 'type': 'tilelayer', 'x': 0, 'y': 0, 'width': L.W, 'height': L.H,
             'opacity': 1, 'visible': True,
             'properties': props([('sortingLayer', 'string', 'Ground'), ('sortingOrder', 'int', -1)]), 'data': deco},
            {'id': 3, 'name': 'Things', 'type': 'objectgroup', 'x': 0, 'y': 0, 'opacity': 1, 'visible': True,
             'draworder': 'topdown', 'objects': objs},
        ],
    }
    if any(back):
        m['layers'].insert(0,
            {'id': 4, 'name': 'Cave walls', 'type': 'tilelayer', 'x': 0, 'y': 0, 'width': L.W, 'height': L.H,
             'opacity': 1, 'visible': True, 'tintcolor': '#ff5a4d63',
             'properties': props([('sortingLayer', 'string', 'Background'), ('sortingOrder', 'int', 10)]), 'data': back})
    with open(os.path.join(root, 'levels', L.name + '.tmj'), 'w') as f:
        f.write(compact_json(m))
    scene = {
        'map': f'levels/{L.name}.tmj',
        'objects': [
            {'name': 'SoundManager', 'template': 'Services/SoundManager', 'overrides': {'Music/AudioSource.clip': 'music/level'}},
            {'name': 'Backdrop', 'template': 'Level/Backdrop'},
            {'name': 'Level', 'template': 'Level/LevelSetup', 'overrides': {
                'Main Camera/CameraManager.leftLimit': 10,
                'Main Camera/CameraManager.rightLimit': L.W - 10,
                'Main Camera/CameraManager.bottomLimit': 5.625,
                'Main Camera/CameraManager.topLimit': L.H - 5.625}},
        ]}
    with open(os.path.join(root, 'scenes', L.name + '.scene.json'), 'w') as f:
        f.write(scene_json(scene))
    counts = {}
    for row in L.rows:
        for c in row:
            counts[c] = counts.get(c, 0) + 1
    print(f"{L.name}: {L.W}x{L.H} chests {counts.get('C',0)} enemies {counts.get('R',0)+counts.get('J',0)} "
          f"(runners {counts.get('R',0)}) skulls {counts.get('K',0)} coins {counts.get('o',0)} barrels {counts.get('b',0)} "
          f"saws {counts.get('S',0)//2 + counts.get('Z',0)//2} platforms {counts.get('M',0)//2 + counts.get('N',0)//2} "
          f"fire {counts.get('F',0)} spikes {counts.get('X',0)}+{counts.get('x',0)}")

def compact_json(m):
    """Tiled's own layout: tile data one map row per line."""
    import copy
    m = copy.deepcopy(m)
    blocks = {}
    for i, layer in enumerate(m['layers']):
        if layer['type'] != 'tilelayer':
            continue
        d, W = layer['data'], layer['width']
        rows = [', '.join(str(v) for v in d[j:j + W]) for j in range(0, len(d), W)]
        key = f'@@DATA{i}@@'
        blocks[key] = '[\n    ' + ',\n    '.join(rows) + '\n   ]'
        layer['data'] = key
    out = json.dumps(m, indent=1)
    for key, text in blocks.items():
        out = out.replace('"' + key + '"', text)
    return out + '\n'

def scene_json(s):
    return json.dumps(s, indent=2) + '\n'

def ascii_dump(L):
    return '\n'.join(L.rows)

if __name__ == '__main__':
    root = sys.argv[1]
    import levels
    names = sys.argv[2:] or list(levels.LEVELS)
    for n in names:
        L = levels.LEVELS[n]()
        write(L, root)
