#!/usr/bin/python3
"""A folder that behaves like a slow disk, for measuring saves (not used by the tests).

It mirrors BACKING at MOUNTPOINT through FUSE and sleeps before each operation that a slow or busy disk makes
wait: every write, every flush to disk (fsync, of files and of folders) and every rename. Needs root (or
fusermount) and Debian's python3-fusepy.

    /usr/bin/python3 tools/SlowFolder/slowfolder.py BACKING MOUNTPOINT [--write-ms 5] [--sync-ms 150] [--rename-ms 20]
    ... measure ...
    umount MOUNTPOINT
"""

import argparse
import errno
import os
import time

try:
    from fuse import FUSE, FuseOSError, Operations
except ImportError:  # Debian names the module after the package
    from fusepy import FUSE, FuseOSError, Operations


class SlowFolder(Operations):
    def __init__(self, backing, write_ms, sync_ms, rename_ms):
        self.backing = backing
        self.write_s = write_ms / 1000.0
        self.sync_s = sync_ms / 1000.0
        self.rename_s = rename_ms / 1000.0

    def _path(self, path):
        return os.path.join(self.backing, path.lstrip("/"))

    def access(self, path, mode):
        if not os.access(self._path(path), mode):
            raise FuseOSError(errno.EACCES)

    def getattr(self, path, fh=None):
        st = os.lstat(self._path(path))
        keys = ("st_atime", "st_ctime", "st_gid", "st_mode", "st_mtime", "st_nlink", "st_size", "st_uid")
        return {k: getattr(st, k) for k in keys}

    def readdir(self, path, fh):
        return [".", ".."] + os.listdir(self._path(path))

    def mkdir(self, path, mode):
        os.mkdir(self._path(path), mode)

    def rmdir(self, path):
        os.rmdir(self._path(path))

    def unlink(self, path):
        os.unlink(self._path(path))

    def rename(self, old, new):
        time.sleep(self.rename_s)
        os.rename(self._path(old), self._path(new))

    def chmod(self, path, mode):
        os.chmod(self._path(path), mode)

    def chown(self, path, uid, gid):
        os.chown(self._path(path), uid, gid)

    def utimens(self, path, times=None):
        os.utime(self._path(path), times)

    def truncate(self, path, length, fh=None):
        with open(self._path(path), "r+b") as f:
            f.truncate(length)

    def open(self, path, flags):
        return os.open(self._path(path), flags)

    def create(self, path, mode, fi=None):
        return os.open(self._path(path), os.O_WRONLY | os.O_CREAT | os.O_TRUNC, mode)

    def read(self, path, size, offset, fh):
        os.lseek(fh, offset, os.SEEK_SET)
        return os.read(fh, size)

    def write(self, path, data, offset, fh):
        time.sleep(self.write_s)
        os.lseek(fh, offset, os.SEEK_SET)
        return os.write(fh, data)

    def flush(self, path, fh):
        return 0

    def fsync(self, path, datasync, fh):
        time.sleep(self.sync_s)
        os.fsync(fh)
        return 0

    def fsyncdir(self, path, datasync, fh):
        time.sleep(self.sync_s)
        return 0

    def opendir(self, path):
        return 0

    def release(self, path, fh):
        os.close(fh)
        return 0


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("backing")
    parser.add_argument("mountpoint")
    parser.add_argument("--write-ms", type=float, default=5)
    parser.add_argument("--sync-ms", type=float, default=150)
    parser.add_argument("--rename-ms", type=float, default=20)
    args = parser.parse_args()
    FUSE(SlowFolder(os.path.abspath(args.backing), args.write_ms, args.sync_ms, args.rename_ms),
         args.mountpoint, foreground=True, nothreads=False, allow_other=True)


if __name__ == "__main__":
    main()
