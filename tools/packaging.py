#!/usr/bin/env python3
"""The packaging steps of tools/publish.sh that need more than a shell: icons at every size, the macOS app bundle
and its zip, and the check of a bundle as shipped. Plain Python 3, no modules beyond the standard library.

  packaging.py icons SRC.png DIR             PNGs of SRC at the Linux desktop's sizes, as DIR/hicolor/NxN/apps/stitchtime.png
  packaging.py app PUBLISHED OUT.zip VERSION  Stitchtime.app made from a macOS publish folder, zipped to OUT.zip
  packaging.py check-app OUT.zip VERSION      fails unless the zip holds a sound Stitchtime.app
"""
import io
import os
import plistlib
import stat
import struct
import sys
import zipfile
import zlib

ICON = "content/icons/stitchtime.png"
LINUX_SIZES = [16, 24, 32, 48, 64, 128, 256]
# The .icns entries for the sizes the 256-pixel source can give: type, pixels.
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256),
              (b"ic11", 32), (b"ic12", 64), (b"ic13", 256)]
BUNDLE_ID = "example.stitchtime.game"
# .NET 10's oldest supported macOS.
MINIMUM_MACOS = "14.0"
APP = "Stitchtime.app"


def read_png(path):
    """The pixels of an 8- or 16-bit RGB or RGBA PNG as rows of (r, g, b, a) in 0..255."""
    data = open(path, "rb").read()
    assert data[:8] == b"\x89PNG\r\n\x1a\n", f"{path} is not a PNG"
    pos, idat = 8, []
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            assert depth in (8, 16) and colour in (2, 6) and interlace == 0, f"{path}: only plain RGB or RGBA PNGs"
        elif kind == b"IDAT":
            idat.append(body)
        pos += 12 + length
    channels = 4 if colour == 6 else 3
    step = channels * depth // 8
    stride = width * step
    raw = zlib.decompress(b"".join(idat))
    prev = bytearray(stride)
    rows = []
    for y in range(height):
        base = y * (stride + 1)
        kind, line = raw[base], bytearray(raw[base + 1:base + 1 + stride])
        for i in range(stride):
            a = line[i - step] if i >= step else 0
            b = prev[i]
            c = prev[i - step] if i >= step else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        prev = line
        wide = depth // 8
        row = []
        for x in range(width):
            px = [line[x * step + k * wide] for k in range(channels)]  # the high byte of 16-bit samples
            row.append(tuple(px) if channels == 4 else (*px, 255))
        rows.append(row)
    return rows


def scale(rows, size):
    """A box-filtered, alpha-weighted downscale (or the same picture) to size × size."""
    height, width = len(rows), len(rows[0])
    out = []
    for y in range(size):
        y0, y1 = y * height // size, max(y * height // size + 1, (y + 1) * height // size)
        row = []
        for x in range(size):
            x0, x1 = x * width // size, max(x * width // size + 1, (x + 1) * width // size)
            r = g = b = a = n = 0
            for yy in range(y0, y1):
                for xx in range(x0, x1):
                    pr, pg, pb, pa = rows[yy][xx]
                    r += pr * pa
                    g += pg * pa
                    b += pb * pa
                    a += pa
                    n += 1
            row.append((r // a, g // a, b // a, a // n) if a else (0, 0, 0, 0))
        out.append(row)
    return out


def png_bytes(rows):
    """An 8-bit RGBA PNG of the rows."""
    height, width = len(rows), len(rows[0])
    raw = b"".join(b"\x00" + bytes(v for px in row for v in px) for row in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def icns_bytes(rows):
    """An Apple icon file with PNG entries at every size up to the source's."""
    cache = {}
    body = b""
    for kind, size in ICNS_TYPES:
        if size > len(rows):
            continue
        png = cache.setdefault(size, png_bytes(scale(rows, size)))
        body += kind + struct.pack(">I", 8 + len(png)) + png
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def icons(source, folder):
    rows = read_png(source)
    for size in LINUX_SIZES:
        target = os.path.join(folder, "hicolor", f"{size}x{size}", "apps")
        os.makedirs(target, exist_ok=True)
        with open(os.path.join(target, "stitchtime.png"), "wb") as f:
            f.write(png_bytes(scale(rows, size)))


def info_plist(version):
    return plistlib.dumps({
        "CFBundleName": "Stitchtime",
        "CFBundleDisplayName": "Stitchtime",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleExecutable": "Stitchtime",
        "CFBundleIconFile": "stitchtime.icns",
        "CFBundlePackageType": "APPL",
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSMinimumSystemVersion": MINIMUM_MACOS,
        "LSApplicationCategoryType": "public.app-category.games",
        "NSHighResolutionCapable": True,
    })


def add(archive, name, data, mode):
    """One entry with its Unix mode kept (execute bits, or a symbolic link when mode says so)."""
    info = zipfile.ZipInfo(name, date_time=(2020, 1, 1, 0, 0, 0))
    info.create_system = 3
    info.external_attr = (mode & 0xFFFF) << 16
    info.compress_type = zipfile.ZIP_STORED if stat.S_ISLNK(mode) else zipfile.ZIP_DEFLATED
    archive.writestr(info, data)


def app(published, out, version):
    """Stitchtime.app: the program and its native library in Contents/MacOS, the content in Contents/Resources
    with a link to it beside the program (which looks for content/ in its own folder), the icon made here."""
    icon = icns_bytes(read_png(ICON))
    with zipfile.ZipFile(out, "w") as archive:
        contents = APP + "/Contents/"
        for folder in (APP + "/", contents, contents + "MacOS/", contents + "Resources/"):
            add(archive, folder, b"", stat.S_IFDIR | 0o755)
        add(archive, contents + "Info.plist", info_plist(version), stat.S_IFREG | 0o644)
        add(archive, contents + "PkgInfo", b"APPL????", stat.S_IFREG | 0o644)
        add(archive, contents + "Resources/stitchtime.icns", icon, stat.S_IFREG | 0o644)
        add(archive, contents + "MacOS/content", b"../Resources/content", stat.S_IFLNK | 0o755)
        for root, dirs, files in os.walk(published):
            dirs.sort()
            relative = os.path.relpath(root, published)
            in_content = relative == "content" or relative.startswith("content" + os.sep)
            for name in sorted(files):
                path = os.path.join(root, name)
                inner = os.path.normpath(os.path.join(relative, name)).replace(os.sep, "/")
                target = contents + ("Resources/" if in_content else "MacOS/") + inner
                mode = os.stat(path).st_mode
                if name == "Stitchtime":
                    mode |= 0o755
                add(archive, target, open(path, "rb").read(), stat.S_IFREG | (mode & 0o7777))
            for name in sorted(dirs):
                inner = os.path.normpath(os.path.join(relative, name)).replace(os.sep, "/")
                if inner == "content" or inner.startswith("content/"):
                    add(archive, contents + "Resources/" + inner + "/", b"", stat.S_IFDIR | 0o755)


def check_app(path, version):
    """Every problem with the zipped bundle, one per line; exits 1 when there is any."""
    problems = []
    with zipfile.ZipFile(path) as archive:
        entries = {i.filename: i for i in archive.infolist()}

        def mode(name):
            return entries[name].external_attr >> 16

        contents = APP + "/Contents/"
        for needed in ["Info.plist", "MacOS/Stitchtime", "MacOS/libraylib.dylib", "Resources/stitchtime.icns",
                       "Resources/content/levels/01-first-stitch.json", "Resources/content/fonts/DejaVuSans.ttf"]:
            if contents + needed not in entries:
                problems.append(f"{contents}{needed} is missing")
        program = contents + "MacOS/Stitchtime"
        if program in entries and not mode(program) & 0o111:
            problems.append(f"{program} is not executable")
        link = contents + "MacOS/content"
        if link not in entries or not stat.S_ISLNK(mode(link)) or archive.read(link) != b"../Resources/content":
            problems.append(f"{link} is not a symbolic link to ../Resources/content")
        if contents + "Info.plist" in entries:
            plist = plistlib.loads(archive.read(contents + "Info.plist"))
            want = {"CFBundleIdentifier": BUNDLE_ID, "CFBundleExecutable": "Stitchtime", "CFBundleIconFile": "stitchtime.icns",
                    "CFBundleShortVersionString": version, "CFBundleVersion": version, "CFBundlePackageType": "APPL",
                    "LSMinimumSystemVersion": MINIMUM_MACOS, "NSHighResolutionCapable": True}
            for key, value in want.items():
                if plist.get(key) != value:
                    problems.append(f"Info.plist {key} is {plist.get(key)!r}, not {value!r}")
            if contents + "MacOS/" + str(plist.get("CFBundleExecutable")) not in entries:
                problems.append("Info.plist names an executable the bundle does not hold")
        icns = contents + "Resources/stitchtime.icns"
        if icns in entries:
            data = archive.read(icns)
            if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
                problems.append(f"{icns} is not an icon file")
            else:
                kinds, pos = [], 8
                while pos < len(data):
                    kind, length = struct.unpack(">4sI", data[pos:pos + 8])
                    if data[pos + 8:pos + 16] != b"\x89PNG\r\n\x1a\n":
                        problems.append(f"{icns}: entry {kind!r} holds no PNG")
                    kinds.append(kind)
                    pos += length
                if b"ic08" not in kinds or b"ic07" not in kinds:
                    problems.append(f"{icns} lacks the 128 and 256 pixel icons")
        outside = [n for n in entries if not n.startswith(APP + "/")]
        if outside:
            problems.append(f"entries outside {APP}: {outside[:3]}")
    for problem in problems:
        print(f"check-app: {path}: {problem}", file=sys.stderr)
    return 1 if problems else 0


def main(argv):
    if len(argv) == 3 and argv[0] == "icons":
        icons(argv[1], argv[2])
        return 0
    if len(argv) == 4 and argv[0] == "app":
        app(argv[1], argv[2], argv[3])
        return 0
    if len(argv) == 3 and argv[0] == "check-app":
        return check_app(argv[1], argv[2])
    print(__doc__, file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
