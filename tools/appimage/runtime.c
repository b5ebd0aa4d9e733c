/*
 * The start of Tunara's AppImage: a small ELF program with the image's SquashFS file system appended
 * after it. Run, it unpacks the file system into a fresh folder under $TMPDIR (or /tmp), runs the
 * AppRun there with the player's arguments and the AppImage variables, and removes the folder when
 * the game ends. It needs no FUSE, so it runs the same on every system (and the image's usual
 * --appimage-extract-and-run means what it always does here).
 *
 *   IMAGE [ARGS]                          run the game
 *   IMAGE --appimage-extract-and-run ...  the same
 *   IMAGE --appimage-extract              unpack into ./squashfs-root and stop
 *   IMAGE --appimage-offset               print where the file system starts
 *
 * Built by tools/release from Debian's libsquashfuse (static) and its decompressors.
 */
#define _GNU_SOURCE
#include <elf.h>
#include <errno.h>
#include <fcntl.h>
#include <ftw.h>
#include <limits.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>
#include <sys/types.h>
#include <sys/wait.h>
#include <unistd.h>

#include <squashfuse/squashfuse.h>

static pid_t child;

static void forward(int sig)
{
    if (child > 0)
        kill(child, sig);
}

/* Where the ELF file ends: the section headers come last. */
static long elf_size(int fd)
{
    Elf64_Ehdr h;
    if (pread(fd, &h, sizeof h, 0) != (ssize_t)sizeof h || memcmp(h.e_ident, ELFMAG, SELFMAG) != 0 || h.e_ident[EI_CLASS] != ELFCLASS64)
        return -1;
    return (long)(h.e_shoff + (Elf64_Off)h.e_shentsize * h.e_shnum);
}

/* A path the file system names must stay inside the folder: no absolute path, no "..". */
static int inside(const char *path)
{
    if (path[0] == '/' || path[0] == '\0')
        return 0;
    for (const char *p = path; *p;) {
        const char *end = strchr(p, '/');
        size_t n = end ? (size_t)(end - p) : strlen(p);
        if ((n == 2 && p[0] == '.' && p[1] == '.') || n == 0)
            return 0;
        p += n + (end ? 1 : 0);
    }
    return 1;
}

static int write_file(sqfs *fs, sqfs_inode *inode, int dirfd, const char *path, mode_t mode)
{
    int out = openat(dirfd, path, O_WRONLY | O_CREAT | O_EXCL | O_NOFOLLOW | O_CLOEXEC, mode & 0777);
    if (out < 0)
        return -1;
    static char buf[1 << 16];
    sqfs_off_t at = 0, total = (sqfs_off_t)inode->xtra.reg.file_size;
    while (at < total) {
        sqfs_off_t n = total - at < (sqfs_off_t)sizeof buf ? total - at : (sqfs_off_t)sizeof buf;
        if (sqfs_read_range(fs, inode, at, &n, buf) != SQFS_OK || n <= 0)
            break;
        for (sqfs_off_t done = 0; done < n;) {
            ssize_t w = write(out, buf + done, (size_t)(n - done));
            if (w <= 0) {
                close(out);
                return -1;
            }
            done += w;
        }
        at += n;
    }
    return close(out) == 0 && at == total ? 0 : -1;
}

/* Unpacks the whole file system into the folder dirfd names. */
static int extract(sqfs *fs, int dirfd)
{
    sqfs_traverse trv;
    sqfs_err err = SQFS_OK;
    if (sqfs_traverse_open(&trv, fs, sqfs_inode_root(fs)) != SQFS_OK)
        return -1;
    int ok = 0;
    while (ok == 0 && sqfs_traverse_next(&trv, &err)) {
        if (trv.dir_end)
            continue;
        sqfs_inode inode;
        if (!inside(trv.path) || sqfs_inode_get(fs, &inode, trv.entry.inode) != SQFS_OK) {
            ok = -1;
            break;
        }
        mode_t mode = sqfs_mode(inode.base.inode_type) | inode.base.mode;
        if (S_ISDIR(mode))
            ok = mkdirat(dirfd, trv.path, 0755);
        else if (S_ISREG(mode))
            ok = write_file(fs, &inode, dirfd, trv.path, mode);
        else if (S_ISLNK(mode)) {
            char target[PATH_MAX];
            size_t size = sizeof target;
            ok = sqfs_readlink(fs, &inode, target, &size) == SQFS_OK ? symlinkat(target, dirfd, trv.path) : -1;
        }
        /* Devices, pipes and sockets have no place in an image: left out. */
    }
    sqfs_traverse_close(&trv);
    return ok == 0 && err == SQFS_OK ? 0 : -1;
}

static int remove_one(const char *path, const struct stat *st, int flag, struct FTW *ftw)
{
    (void)st; (void)flag; (void)ftw;
    /* What cannot be removed stays; the rest still goes. */
    remove(path);
    return 0;
}

int main(int argc, char **argv)
{
    char self[PATH_MAX];
    ssize_t len = readlink("/proc/self/exe", self, sizeof self - 1);
    if (len <= 0) {
        fprintf(stderr, "AppImage: cannot find its own file\n");
        return 1;
    }
    self[len] = '\0';
    int fd = open(self, O_RDONLY | O_CLOEXEC);
    long offset = fd < 0 ? -1 : elf_size(fd);
    if (offset <= 0) {
        fprintf(stderr, "AppImage: %s is not a 64-bit ELF image\n", self);
        return 1;
    }
    const char *mode = argc > 1 ? argv[1] : "";
    if (strcmp(mode, "--appimage-offset") == 0) {
        printf("%ld\n", offset);
        return 0;
    }
    sqfs fs;
    if (sqfs_init(&fs, fd, (size_t)offset) != SQFS_OK) {
        fprintf(stderr, "AppImage: no file system after the program in %s\n", self);
        return 1;
    }
    if (strcmp(mode, "--appimage-extract") == 0) {
        if (mkdir("squashfs-root", 0755) != 0) {
            fprintf(stderr, "AppImage: cannot make ./squashfs-root: %s\n", strerror(errno));
            return 1;
        }
        int dir = open("squashfs-root", O_RDONLY | O_DIRECTORY | O_CLOEXEC);
        int bad = dir < 0 || extract(&fs, dir) != 0;
        if (bad)
            fprintf(stderr, "AppImage: the file system could not be unpacked\n");
        return bad;
    }

    const char *tmp = getenv("TMPDIR");
    char where[PATH_MAX];
    snprintf(where, sizeof where, "%s/.tunara-appimage-XXXXXX", tmp && tmp[0] == '/' ? tmp : "/tmp");
    if (!mkdtemp(where)) {
        fprintf(stderr, "AppImage: cannot make a folder to unpack into: %s\n", strerror(errno));
        return 1;
    }
    int dir = open(where, O_RDONLY | O_DIRECTORY | O_CLOEXEC);
    if (dir < 0 || extract(&fs, dir) != 0) {
        fprintf(stderr, "AppImage: the file system could not be unpacked into %s\n", where);
        nftw(where, remove_one, 16, FTW_DEPTH | FTW_PHYS);
        return 1;
    }
    sqfs_destroy(&fs);
    close(fd);

    char apprun[PATH_MAX + 16];
    snprintf(apprun, sizeof apprun, "%s/AppRun", where);
    setenv("APPIMAGE", self, 1);
    setenv("APPDIR", where, 1);
    setenv("ARGV0", argv[0], 1);
    int skip = strcmp(mode, "--appimage-extract-and-run") == 0 ? 2 : 1;
    char **args = calloc((size_t)argc + 1, sizeof *args);
    if (!args)
        return 1;
    args[0] = apprun;
    for (int i = skip, j = 1; i < argc; i++, j++)
        args[j] = argv[i];

    signal(SIGINT, forward);
    signal(SIGTERM, forward);
    signal(SIGHUP, forward);
    child = fork();
    if (child == 0) {
        execv(apprun, args);
        fprintf(stderr, "AppImage: cannot start %s: %s\n", apprun, strerror(errno));
        _exit(127);
    }
    int status = 1;
    while (child > 0 && waitpid(child, &status, 0) < 0 && errno == EINTR)
        ;
    nftw(where, remove_one, 16, FTW_DEPTH | FTW_PHYS);
    if (child < 0)
        return 1;
    return WIFEXITED(status) ? WEXITSTATUS(status) : 128 + WTERMSIG(status);
}
