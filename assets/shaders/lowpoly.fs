#version 330

// Flat, low-poly shading: one normal per face (from the screen-space slope of the bent position),
// hemisphere ambient, up to 2 directional and 8 point or spot lights, exponential-squared fog.
// The renderer also builds it with NO_LOCAL_LIGHTS defined, for the draws no local light reaches: a software
// rasterizer pays for the loop below even when it runs no round.
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragColor;

uniform vec4 colDiffuse;
uniform float emission;
uniform vec3 cameraPosition;

uniform vec3 ambientSky;
uniform vec3 ambientGround;

uniform int dirCount;
uniform vec3 dirDirection[2];
uniform vec3 dirColor[2];
uniform float dirShadow[2];

uniform int localCount;
uniform vec4 localPosition[8];  // xyz, range
uniform vec4 localDirection[8]; // xyz, 1 for a spot light
uniform vec4 localColor[8];     // rgb x intensity, cosine of the cone's edge
uniform float localInner[8];    // cosine where the cone is at full strength

uniform int fogEnabled;
uniform vec3 fogColor;
uniform float fogDensity;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
    // The slope's sign depends on the view's handedness; the vertex normal says which side is out.
    if (dot(n, fragNormal) < 0.0) n = -n;

    vec4 base = colDiffuse * fragColor;
    vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);

    for (int i = 0; i < dirCount; i++)
    {
        float ndl = max(dot(n, -dirDirection[i]), 0.0);
        light += dirColor[i] * mix(1.0, ndl, dirShadow[i]);
    }

#ifndef NO_LOCAL_LIGHTS
    for (int i = 0; i < localCount; i++)
    {
        vec3 toLight = localPosition[i].xyz - fragPosition;
        float d = length(toLight);
        vec3 l = toLight / max(d, 1e-4);
        float range = localPosition[i].w;
        float falloff = clamp(1.0 - (d * d) / (range * range), 0.0, 1.0);
        falloff *= falloff;
        if (localDirection[i].w > 0.5)
            falloff *= smoothstep(localColor[i].w, localInner[i], dot(-l, localDirection[i].xyz));
        light += localColor[i].rgb * (max(dot(n, l), 0.0) * falloff);
    }
#endif

    vec3 c = mix(base.rgb * light, base.rgb, emission);

    if (fogEnabled != 0)
    {
        // What glows (lamps, flames, the sun and stars) shows through the fog from twice as far as what is lit.
        float fd = fogDensity * length(fragPosition - cameraPosition) * (1.0 - 0.5 * emission);
        c = mix(fogColor, c, exp(-fd * fd));
    }
    finalColor = vec4(c, base.a);
}
