#!/usr/bin/env python3
"""Zips a folder keeping its files' Unix modes, so an app bundle unpacked on macOS can run.
Usage: zip-folder.py ARCHIVE PARENT NAME   (stores PARENT/NAME as NAME/...)"""

import os
import stat
import sys
import zipfile


def main():
    archive, parent, name = sys.argv[1:4]
    with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for root, dirs, files in os.walk(os.path.join(parent, name)):
            dirs.sort()
            for entry in sorted(dirs) + sorted(files):
                path = os.path.join(root, entry)
                arcname = os.path.relpath(path, parent)
                mode = os.lstat(path).st_mode
                if stat.S_ISDIR(mode):
                    info = zipfile.ZipInfo(arcname + "/")
                    info.external_attr = (stat.S_IFDIR | 0o755) << 16 | 0x10
                    z.writestr(info, b"")
                    continue
                info = zipfile.ZipInfo.from_file(path, arcname)
                info.external_attr = (stat.S_IFREG | (0o755 if mode & 0o111 else 0o644)) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                with open(path, "rb") as f:
                    z.writestr(info, f.read())


if __name__ == "__main__":
    main()
