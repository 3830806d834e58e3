#!/usr/bin/env python3
"""Packs a folder into a .zip or .tar.gz, keeping the executable bit of the files that have it.

usage: archive.py SOURCE_FOLDER ARCHIVE   (the folder's own name is the archive's top level)
"""
import os, sys, tarfile, zipfile

source, archive = os.path.abspath(sys.argv[1]), sys.argv[2]
base = os.path.dirname(source)
if archive.endswith(".zip"):
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED) as z:
        for folder, _, files in os.walk(source):
            for file in sorted(files):
                path = os.path.join(folder, file)
                info = zipfile.ZipInfo.from_file(path, os.path.relpath(path, base))
                info.compress_type = zipfile.ZIP_DEFLATED
                info.create_system = 3  # unix, so the mode below is honoured when unpacked
                info.external_attr = (os.stat(path).st_mode & 0xFFFF) << 16
                with open(path, "rb") as f:
                    z.writestr(info, f.read())
else:
    with tarfile.open(archive, "w:gz") as t:
        t.add(source, arcname=os.path.basename(source))
print(archive)
