#version 330

// Meshes: model to world, the world bend relative to the camera, then view and projection.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform mat4 matNormal;
uniform vec3 cameraPosition;
uniform vec2 bend; // x: sideways, y: vertical; offset = bend * dz^2

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    float dz = world.z - cameraPosition.z;
    world.xy += bend * (dz * dz);
    fragPosition = world.xyz;
    fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
    fragColor = vertexColor;
    gl_Position = matProjection * matView * world;
}
