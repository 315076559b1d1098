"""Small helpers shared by the world and vehicle generators: a scene-object node that writes itself as content YAML."""

def f(v):
    s = f"{v:.3f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s


def vec(v):
    return "[" + ", ".join(f(x) for x in v) + "]"


class Node:
    def __init__(self, name, pos=(0, 0, 0), rot=None, scale=None, comps=None, active=True, tag=None, prefab=None,
                 overrides=None, children=(), at=None):
        self.name, self.pos, self.rot, self.scale, self.at = name, pos, rot, scale, at
        self.comps = list(comps or [])
        self.children = []
        self.active, self.tag, self.prefab, self.overrides = active, tag, prefab, overrides
        for ch in children: self.add(ch)

    def add(self, node):
        names = {c.name for c in self.children}
        if node.name in names:
            base, i = node.name, 2
            while f"{base}{i}" in names: i += 1
            node.name = f"{base}{i}"
        self.children.append(node)
        return node

    def emit(self, out, indent):
        p = " " * indent
        if self.prefab:
            out.append(f"{p}- prefab: {self.prefab}")
            out.append(f"{p}  name: {self.name}")
        else:
            out.append(f"{p}- name: {self.name}")
        q = p + "  "
        if self.at: out.append(f"{q}at: {self.at}")
        if self.tag: out.append(f"{q}tag: {self.tag}")
        if not self.active: out.append(f"{q}active: false")
        if any(abs(x) > 1e-6 for x in self.pos): out.append(f"{q}position: {vec(self.pos)}")
        # An instance's rotation replaces its prefab's, so a given zero one is kept.
        if self.rot is not None and (self.prefab or any(self.rot)): out.append(f"{q}rotation: {vec(self.rot)}")
        if self.scale: out.append(f"{q}scale: {vec(self.scale)}")
        if self.comps:
            out.append(f"{q}components:")
            for c in self.comps: out.append(f"{q}  - {c}")
        if self.children:
            out.append(f"{q}children:")
            for ch in self.children: ch.emit(out, indent + 4)
        if self.overrides:
            out.append(f"{q}overrides:")
            for k, v in self.overrides.items(): out.append(f"{q}  \"{k}\": {v}")

    def count(self):
        return 1 + sum(c.count() for c in self.children)


def renderer(shape, material, static=True, shadows=True):
    extra = "" if shadows else ", castShadows: false"
    st = ", isStatic: true" if static else ""
    return f"MeshRenderer: {{ mesh: {shape}, material: {material}{st}{extra} }}"


# A collider that only stops lines of sight (the follow camera's): nobody bumps into it and the
# navigation bake leaves it out, so a trim or a curtain stops the camera without narrowing the way.
SIGHT = "sight"


def part(name, shape, material, pos, scale, rot=None, solid=False, static=True, shadows=True, tag=None):
    """solid: True for a box collider, SIGHT for one that stops only lines of sight."""
    comps = [renderer(shape, material, static, shadows)]
    if solid == SIGHT: comps.append("BoxCollider: { blocksBodies: false }")
    elif solid: comps.append("BoxCollider: {}")
    return Node(name, pos, rot, scale, comps, tag=tag)


def write(path, header, roots):
    out = [f"# {line}" if line else "#" for line in header]
    out.append("objects:")
    for r in roots: r.emit(out, 2)
    with open(path, "w") as fh:
        fh.write("\n".join(out) + "\n")
