#!/usr/bin/env python3
"""Helpers of packaging/package that need more than the shell has everywhere.

  archive.py zip OUT.zip DIR      zip DIR (as the archive's top folder), keeping the files' modes
  archive.py minos FILE...        the newest 'minimum macOS' any of these Mach-O files asks for, e.g. 15.0
"""
import os
import struct
import sys
import zipfile


def zip_folder(out, folder):
    folder = os.path.abspath(folder)
    base = os.path.dirname(folder)
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for root, dirs, files in os.walk(folder):
            dirs.sort()
            for name in sorted(files):
                path = os.path.join(root, name)
                info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
                info.create_system = 3  # Unix, so the executable bits survive unpacking
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())


def minimum_macos(path):
    with open(path, "rb") as f:
        data = f.read()
    magic, _, _, _, ncmds, _, _ = struct.unpack_from("<IiiIIII", data, 0)
    if magic != 0xFEEDFACF:
        raise SystemExit(f"{path}: not a 64-bit Mach-O file")
    off, found = 32, (0, 0)
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, off)
        if cmd == 0x32:  # LC_BUILD_VERSION: platform, minos
            found = max(found, _version(struct.unpack_from("<I", data, off + 12)[0]))
        elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX
            found = max(found, _version(struct.unpack_from("<I", data, off + 8)[0]))
        off += size
    return found


def _version(v):
    return (v >> 16, (v >> 8) & 0xFF)


def main(args):
    if len(args) == 3 and args[0] == "zip":
        zip_folder(args[1], args[2])
    elif len(args) >= 2 and args[0] == "minos":
        major, minor = max(minimum_macos(p) for p in args[1:])
        print(f"{major}.{minor}")
    else:
        raise SystemExit(__doc__)


if __name__ == "__main__":
    main(sys.argv[1:])
