#!/usr/bin/env python3
"""Unpacks a WOFF (version 1) font into the TrueType file it wraps: python3 tools/woff_to_ttf.py IN.woff OUT.ttf.

The game's display font comes from the npm registry's @fontsource/fredoka package, which ships WOFF files; the
window's font loader reads TrueType, so the file in content/fonts is the WOFF's tables written back as a TTF,
byte for byte (WOFF only zlib-compresses each table).
"""
import struct
import sys
import zlib


def unpack(data: bytes) -> bytes:
    signature, flavor, _length, num_tables = struct.unpack(">4sIIH", data[:14])
    if signature != b"wOFF":
        raise SystemExit("not a WOFF 1 file (WOFF 2 needs another tool)")
    tables = []
    for i in range(num_tables):
        tag, offset, comp_length, orig_length, checksum = struct.unpack(">4sIIII", data[44 + 20 * i: 64 + 20 * i])
        raw = data[offset: offset + comp_length]
        body = zlib.decompress(raw) if comp_length < orig_length else raw
        if len(body) != orig_length:
            raise SystemExit(f"table {tag!r} unpacked to {len(body)} bytes, expected {orig_length}")
        tables.append((tag, checksum, body))
    tables.sort(key=lambda t: t[0])
    entry_selector = max(n for n in range(16) if 2 ** n <= num_tables)
    search_range = 16 * 2 ** entry_selector
    out = bytearray(struct.pack(">IHHHH", flavor, num_tables, search_range, entry_selector, num_tables * 16 - search_range))
    offset = 12 + 16 * num_tables
    bodies = bytearray()
    for tag, checksum, body in tables:
        out += struct.pack(">4sIII", tag, checksum, offset + len(bodies), len(body))
        bodies += body + b"\0" * (-len(body) % 4)
    return bytes(out + bodies)


if __name__ == "__main__":
    source, target = sys.argv[1], sys.argv[2]
    with open(source, "rb") as f:
        font = unpack(f.read())
    with open(target, "wb") as f:
        f.write(font)
