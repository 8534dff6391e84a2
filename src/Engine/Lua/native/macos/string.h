/* See stdlib.h beside this file. */
#include <stddef.h>
void *memcpy(void *restrict dst, const void *restrict src, size_t n);
