/* The three look angles (azimuth, elevation, skew) of a geostationary satellite for every row of a CSV file
 * of latitude;longitude;satellite (";", "," or a tab between fields, the decimal comma welcome, the
 * satellite as 19.2E or 5W), written as CSV with two decimals: a plain C program for the batch's benchmark
 * to be measured against. The same single-precision formulas as the app's.   cc -O2 -o angles angles.c -lm */
#include <math.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>

static double field(char **p) {
    char *s = *p, *end;
    for (char *c = s; *c && *c != ';' && *c != '\t' && *c != '\n'; c++) if (*c == ',') *c = '.';
    double v = strtod(s, &end);
    if (*end == 'W' || *end == 'w') v = -v;
    while (*end && *end != ';' && *end != '\t' && *end != '\n') end++;
    *p = *end ? end + 1 : end;
    return v;
}

int main(int argc, char **argv) {
    FILE *in = argc > 1 ? fopen(argv[1], "r") : stdin;
    if (!in) { perror(argv[1]); return 1; }
    static char line[4096], out[1 << 16];
    setvbuf(stdout, out, _IOFBF, sizeof out);
    const float k = 0.017453292f, deg = 57.29578f, pi = 3.1415927f;
    fgets(line, sizeof line, in); /* the header */
    puts("azimuth,elevation,skew");
    while (fgets(line, sizeof line, in)) {
        char *p = line;
        double lat = field(&p), lon = field(&p), sat = field(&p);
        float s = (float)(sat * k), l = (float)(lon * k), phi = (float)(lat * k), d = s - l;
        float x = l * s < 0 && fabsf(l) + fabsf(s) >= pi ? l - s : d; /* the short way crosses 180 degrees */
        float q = tanf(x) / sinf(phi);
        float az = (fabsf(d) < pi / 2 ? pi - atanf(q) : atanf(q) + pi) - (lat < 0 ? pi : 0);
        if (az < 0) az += 2 * pi;
        float cd = cosf(d), cp = cosf(phi);
        float el = atanf((cd * cp - 0.1512f) / sqrtf(1 - cd * cd * cp * cp));
        float sk = atanf(sinf((float)((lon - sat) * k)) / tanf(phi));
        printf("%.2f,%.2f,%.2f\n", az * deg, el * deg, sk * deg);
    }
    return 0;
}
