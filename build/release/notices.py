#!/usr/bin/env python3
"""Writes the licence notices of everything a published build bundles.

Reads the build's .deps.json for the packages it carries, and each package's .nuspec in the NuGet folder
for its licence, project address and copyright; copies any licence, notice or copyright file a package ships (a
package with native code lists the libraries inside it and their licences in its notice). The .NET runtime
itself (bundled in a self-contained build) and the fonts are listed as well.

usage: notices.py DEPS_JSON OUT_FOLDER FONT_LICENCE
"""
import json, os, re, shutil, sys
import xml.etree.ElementTree as ET

deps_path, out, font_licence = sys.argv[1], sys.argv[2], sys.argv[3]
nuget = os.environ.get("NUGET_PACKAGES") or os.path.expanduser("~/.nuget/packages")
os.makedirs(os.path.join(out, "licenses"), exist_ok=True)

deps = json.load(open(deps_path))
packages = sorted(
    (name.split("/")[0], name.split("/")[1])
    for name, lib in deps.get("libraries", {}).items()
    if lib.get("type") in ("package", "runtimepack")
)

def nuspec_fields(folder):
    nuspec = next((f for f in os.listdir(folder) if f.endswith(".nuspec")), None) if os.path.isdir(folder) else None
    if nuspec is None:
        return {}
    root = ET.parse(os.path.join(folder, nuspec)).getroot()
    meta = next(iter(root), None)
    fields = {}
    for child in meta if meta is not None else []:
        tag = re.sub(r"^\{.*\}", "", child.tag)
        fields[tag] = (child.text or "").strip()
    return fields

lines = [
    "Swishmark bundles the following software. Each is used under its own licence, named below;",
    "licence files that a package ships are copied into the licenses folder beside this file.",
    "",
    "DejaVu fonts (DejaVuSans, DejaVuSans-Bold): Bitstream Vera and DejaVu licence, see licenses/DejaVu-fonts.txt",
    "",
]
shutil.copyfile(font_licence, os.path.join(out, "licenses", "DejaVu-fonts.txt"))
for name, version in packages:
    # The runtime itself (self-contained builds) is listed under "runtimepack." and its package's name.
    name = name.removeprefix("runtimepack.")
    folder = os.path.join(nuget, name.lower(), version)
    f = nuspec_fields(folder)
    licence = f.get("license") or f.get("licenseUrl") or "see the project"
    lines.append(f"{f.get('id', name)} {version}")
    lines.append(f"  licence: {licence}")
    if f.get("projectUrl"):
        lines.append(f"  project: {f['projectUrl']}")
    if f.get("copyright"):
        lines.append(f"  {f['copyright']}")
    if os.path.isdir(folder):
        for file in os.listdir(folder):
            # Licence texts, and the notices of what a package bundles (ImageMagick and its libraries: Notice.txt).
            if re.match(r"(?i)^(license|licence|copying|notice|copyright|third.party.notices)", file) and os.path.isfile(os.path.join(folder, file)):
                target = f"{name}-{file}"
                shutil.copyfile(os.path.join(folder, file), os.path.join(out, "licenses", target))
                lines.append(f"  licence text: licenses/{target}")
    lines.append("")

open(os.path.join(out, "THIRD-PARTY-NOTICES.txt"), "w").write("\n".join(lines))
print(f"notices: {len(packages)} packages")
