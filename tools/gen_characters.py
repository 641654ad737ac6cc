#!/usr/bin/env python3
"""Writes the guest figures (content/Characters/), their AI kinds (content/AIData/), the vehicles
(content/Vehicles/) and the character managers (content/Managers/CharacterManagers.json) of the town design."""
import json, os

ROOT = os.path.join(os.path.dirname(__file__), '..', 'content')
SKIN = '#F1C7A5'

# kind, class, gender, shirt, legs, hair, extra parts
GUESTS = [
    ('Customer', 'TestAIController', 'Male', '#3D7BD9', '#7D8590', '#5A3A22', []),
    ('CustomerFemale', 'TestAIController', 'Female', '#D64545', '#D64545', '#F2D16B', [('Sphere', [0, 1.6, -0.26], [0.16, 0.3, 0.16], '#F2D16B')]),
    ('Customer1', 'TestAIController', 'Male', '#3FA45B', '#44506A', '#2B2D42', [('Cylinder', [0, 1.79, 0], [0.46, 0.1, 0.46], '#2F7D43')]),
    ('CustomerFemale1', 'TestAIController', 'Female', '#8E5BD6', '#2B2D42', '#1C1C24', []),
    ('Customer2', 'TestAIController', 'Male', '#F2994A', '#44506A', '#6B3F22', [('Box', [0, 1.42, 0.17], [0.3, 0.14, 0.1], '#6B3F22')]),
    ('CustomerFemale2', 'TestAIController', 'Female', '#2EC4B6', '#44506A', '#7A4E2D', [('Sphere', [0, 1.82, -0.05], [0.2, 0.2, 0.2], '#7A4E2D')]),
    ('CustomerFemale3', 'TestAIController', 'Female', '#F49AC1', '#F49AC1', '#FFFFFF', [('Sphere', [0, 1.78, 0], [0.5, 0.28, 0.5], '#FFFFFF')]),
    ('Customer3', 'TestAIController', 'Male', '#22305A', '#22305A', '#2B2D42', [('Box', [0, 1.1, 0.21], [0.08, 0.35, 0.03], '#D64545')]),
    ('Customer4', 'TestAIController', 'Male', '#F2D16B', '#44506A', '#5A3A22', [('Box', [0, 1.57, 0.22], [0.3, 0.06, 0.03], '#2B2D42')]),
    ('Customer5', 'TestAIController', 'Male', '#8B5E3C', '#44506A', '#5A3A22', [('Cylinder', [0, 1.8, 0], [0.5, 0.12, 0.5], '#5A3A22')]),
    ('Musician', 'MusicianAIController', 'Male', '#1C1C24', '#2B2D42', '#1C1C24', [('Box', [0, 1.0, -0.3], [0.35, 0.9, 0.12], '#A0522D')]),
    ('Musician2', 'MusicianAIController', 'Female', '#E8B923', '#2B2D42', '#1C1C24', [('Cylinder', [0.34, 1.25, 0.1], [0.06, 0.2, 0.06], '#9AA0A6')]),
    ('VipCustomerFemale', 'TestAIController', 'Female', '#E8B923', '#E8B923', '#F2D16B', [('Cone', [0, 1.86, 0], [0.16, 0.12, 0.16], '#FFD700'), ('Box', [0, 1.58, 0.22], [0.3, 0.06, 0.03], '#1C1C24')]),
    ('VipCustomerMale', 'TestAIController', 'Male', '#FFFFFF', '#1C1C24', '#1C1C24', [('Cylinder', [0, 1.9, 0], [0.34, 0.32, 0.34], '#1C1C24')]),
]
# the trouble guests (kind, class, gender, shirt, legs, hair, extra, trouble text, catch record)
STRIPES = [('Box', [0, 0.72 + 0.12 * i, 0.0], [0.52, 0.05, 0.38], '#FFFFFF') for i in range(5)]
SPECIAL = [
    ('Athlete', 'TroubleCustomerAIController', 'Female', '#C6FF3D', '#2B2D42', '#2B2D42',
     [('Box', [0, 1.62, 0], [0.42, 0.07, 0.42], '#FF4FA3')], 'Too loud!', ('Trouble', 'Accuse', 'Complain', 3)),
    ('Cook', 'TroubleCustomerAIController', 'Male', '#FFFFFF', '#44506A', '#5A3A22',
     [('Cylinder', [0, 1.9, 0], [0.36, 0.42, 0.36], '#FFFFFF')], 'Fire!', ('Trouble', 'Extinguish', 'Terrified', 3)),
    ('Drunk', 'DrunkAIController', 'Male', '#E8E2D0', '#44506A', '#6B3F22',
     [('Sphere', [0, 1.49, 0.2], [0.09, 0.09, 0.09], '#E5484D'), ('Cylinder', [0.34, 0.9, 0.12], [0.09, 0.32, 0.09], '#3FAE49')], 'Hic!', ('Trouble', 'Accuse', 'DrunkReact', 2)),
    ('Thief', 'ThiefAIController', 'Male', '#1C1C24', '#1C1C24', '#1C1C24',
     STRIPES + [('Box', [0, 1.54, 0.17], [0.36, 0.1, 0.06], '#000000')], 'Thief!', ('Steal', 'Accuse', 'Terrified', 2)),
]
# design kinds of the special list (name, kind, job, prioritised, trouble furniture, pool, description)
SPECIAL_DATA = [
    ('FitnessFan', 'Athlete', 'Athlete', ['SportsEquipment'], ['Stereo'], [('Use', 60), ('Trouble', 25), ('Wait', 10), ('Break', 5)], 'AthleteF'),
    ('Chef', 'Cook', 'Cook', ['Owen'], ['Owen'], [('Use', 60), ('Trouble', 30), ('Wait', 10)], 'CookM'),
    ('Reveller', 'Drunk', 'Drunk', [], ['Wait'], [('Use', 45), ('Trouble', 40), ('Wait', 10), ('Break', 5)], 'DrunkM'),
    ('SlySid', 'Thief', 'Thief', ['Television'], [], [('Steal', 70), ('Use', 30)], 'ThiefM'),
]


def trouble_guest(kind, cls, gender, shirt, legs, hair, extra, text, record):
    t = guest_template(kind, cls, gender, shirt, legs, hair, extra)
    comps = t['components']
    comps[0]['fields'] = {'_troubleTextCanvas': {'ref': 'troubletext'}}
    if cls == 'ThiefAIController':
        comps[0]['fields']['_thiefBag'] = {'ref': 'bag'}
    itype, anim, reaction, secs = record
    comps[1]['fields'] = {'_aiInteractionData': [{'InteractionType': itype, 'AnimationType': anim, 'ReactionAnimationType': reaction,
                                                  'DurationOverride': secs, 'InteractionStartPoint': {'ref': 'self'}}]}
    t['id'] = 'self'
    t['children'] += [
        {'name': 'CatchTrigger', 'layer': 13, 'components': [{'type': 'SphereCollider', 'enabled': False, 'fields': {'IsTrigger': True, 'Radius': 0.9, 'Center': [0, 0.9, 0]}},
                                                {'type': 'PlayerTroubleInteractionTrigger'}]},
        {'name': 'TroubleText', 'id': 'troubletext', 'active': False, 'position': [0, 2.45, 0], 'components': [
            {'type': 'TroubleTextController'},
            {'type': 'ModelRenderer', 'fields': {'CastShadow': False, 'Parts': [
                {'Shape': 'Box', 'Position': [0, 0, 0], 'Size': [1.3, 0.42, 0.05], 'Color': '#E5484D', 'Label': text, 'LabelColor': '#FFFFFF', 'LabelSize': 0.3}]}}]},
    ]
    if cls == 'ThiefAIController':
        # the sack rides over his shoulders, held up by both hands while he carries it off
        t['children'].append({'name': 'LootBag', 'id': 'bag', 'active': False, 'position': [0, 1.45, -0.3], 'components': [
            {'type': 'ModelRenderer', 'fields': {'Parts': [{'Shape': 'Sphere', 'Position': [0, 0, 0], 'Size': [0.62, 0.62, 0.5], 'Color': '#C99E6E'},
                                                           {'Shape': 'Cylinder', 'Position': [0, 0.33, 0], 'Size': [0.14, 0.1, 0.14], 'Color': '#8A6A3F'},
                                                           {'Shape': 'Box', 'Position': [0, 0.05, -0.26], 'Size': [0.2, 0.2, 0.02], 'Color': '#3FAE49', 'Label': '$', 'LabelSize': 0.18, 'LabelColor': '#FFFFFF'},
                                                           {'Shape': 'Box', 'Position': [0, 0.3, 0.05], 'Size': [0.24, 0.04, 0.24], 'Color': '#3FAE49'}]}}]})
    return t


# the members of the group offers (kind, gender, shirt, legs, hair, extra, kid)
GROUP_MEMBERS = [
    ('Family_1_Dad', 'Male', '#4A90E2', '#44506A', '#5A3A22', [], False),
    ('Family_1_Mom', 'Female', '#E07A5F', '#E07A5F', '#7A4E2D', [], False),
    ('Family_1_Kid', 'Male', '#F2C94C', '#3D7BD9', '#5A3A22', [], True),
    ('Family_2_Dad', 'Male', '#6DBB62', '#2B2D42', '#1C1C24', [('Box', [0, 1.42, 0.17], [0.3, 0.14, 0.1], '#1C1C24')], False),
    ('Family_2_Mom', 'Female', '#CFA8F5', '#CFA8F5', '#1C1C24', [], False),
    ('Family_2_Kid', 'Female', '#FF7F6E', '#FF7F6E', '#1C1C24', [], True),
    ('Standart_Couple_Man', 'Male', '#D64545', '#2B2D42', '#6B3F22', [], False),
    ('Standart_Couple_Woman', 'Female', '#FFFFFF', '#FFFFFF', '#F2D16B', [], False),
    ('Gay_Couple_1', 'Male', '#2EC4B6', '#44506A', '#1C1C24', [], False),
    ('Gay_Couple_2', 'Male', '#F49AC1', '#44506A', '#F2D16B', [], False),
    ('Lesbian_Couple_1', 'Female', '#8E5BD6', '#8E5BD6', '#7A4E2D', [], False),
    ('Lesbian_Couple_2', 'Female', '#3FA45B', '#3FA45B', '#D64545', [], False),
]
MEMBER_ASSETS = {'Family_1_Dad': 'ParkersDad', 'Family_1_Mom': 'ParkersMom', 'Family_1_Kid': 'ParkersKid',
                 'Family_2_Dad': 'OsbornesDad', 'Family_2_Mom': 'OsbornesMom', 'Family_2_Kid': 'OsbornesKid',
                 'Standart_Couple_Man': 'SweetheartHim', 'Standart_Couple_Woman': 'SweetheartHer',
                 'Gay_Couple_1': 'GroomOne', 'Gay_Couple_2': 'GroomTwo', 'Lesbian_Couple_1': 'BrideOne', 'Lesbian_Couple_2': 'BrideTwo'}
GROUPS = [
    ('TheParkers', 'The Parkers', ['Family_1_Dad', 'Family_1_Mom', 'Family_1_Kid'], 3, 4, ['Bed', 'Table'],
     ['A weekend away for the family!', 'Mum, dad and a very excited kid.', 'A family trip to the seaside town.']),
    ('TheOsbornes', 'The Osbornes', ['Family_2_Dad', 'Family_2_Mom', 'Family_2_Kid'], 3, 4, ['Bed', 'Television'],
     ['A family movie night, away from home.', 'The kids want cartoons, the parents want sleep.', 'Visiting grandma, staying with you.']),
    ('Sweethearts', 'Sweethearts', ['Standart_Couple_Man', 'Standart_Couple_Woman'], 2, 3, ['Bed'],
     ['A romantic getaway for two.', 'Celebrating their anniversary.', 'Newly engaged and over the moon.']),
    ('TwoGrooms', 'Two Grooms', ['Gay_Couple_1', 'Gay_Couple_2'], 2, 3, ['Bed'],
     ['On their honeymoon.', 'A quiet weekend for two.', 'Here for a friend\'s wedding.']),
    ('TwoBrides', 'Two Brides', ['Lesbian_Couple_1', 'Lesbian_Couple_2'], 2, 3, ['Bed'],
     ['A city break for two.', 'Celebrating a new job.', 'Two brides on their honeymoon.']),
]

# the pedestrians' looks by zone (name, zone, gender, shirt, legs, hair, extra)
LOOKS = [
    ('OfficeWorker', 'Normal', 'Male', '#FFFFFF', '#2B2D42', '#5A3A22', [('Box', [0, 1.1, 0.21], [0.08, 0.35, 0.03], '#3D7BD9'), ('Box', [0.36, 0.55, 0], [0.1, 0.3, 0.35], '#5A3A22')]),
    ('Jogger', 'Normal', 'Female', '#FF4FA3', '#2B2D42', '#F2D16B', [('Box', [0, 1.62, 0], [0.42, 0.07, 0.42], '#FFFFFF')]),
    ('Grandpa', 'Normal', 'Male', '#8B5E3C', '#7D8590', '#E8E2D0', [('Cylinder', [0.38, 0.5, 0.15], [0.05, 1.0, 0.05], '#5A3A22')]),
    ('Schoolgirl', 'Normal', 'Female', '#3D7BD9', '#22305A', '#2B2D42', [('Box', [0, 1.05, -0.28], [0.4, 0.45, 0.2], '#E5484D')]),
    ('Surfer', 'Summer', 'Male', '#2EC4B6', '#FF7F6E', '#F2D16B', [('Box', [0.45, 1.0, 0], [0.1, 1.8, 0.45], '#FFD36E')]),
    ('Sunbather', 'Summer', 'Female', '#FF7F6E', '#FF7F6E', '#7A4E2D', [('Cylinder', [0, 1.78, 0], [0.7, 0.05, 0.7], '#F2D9A0')]),
    ('IceCreamSeller', 'Summer', 'Male', '#FFFFFF', '#FFFFFF', '#5A3A22', [('Cone', [0.36, 1.0, 0.2], [0.14, 0.25, 0.14], '#F2C94C'), ('Sphere', [0.36, 1.16, 0.2], [0.16, 0.16, 0.16], '#F49AC1')]),
    ('Skier', 'Winter', 'Male', '#D64545', '#2B2D42', '#2B2D42', [('Box', [0.4, 1.0, 0], [0.06, 1.7, 0.1], '#3D7BD9'), ('Box', [0, 1.52, 0.19], [0.3, 0.09, 0.03], '#F2C94C')]),
    ('SnowKid', 'Winter', 'Female', '#4A90E2', '#4A90E2', '#FFFFFF', [('Sphere', [0, 1.7, 0], [0.44, 0.3, 0.44], '#E5484D')]),
    ('ScarfLady', 'Winter', 'Female', '#8B5E3C', '#2B2D42', '#1C1C24', [('Cylinder', [0, 1.32, 0], [0.42, 0.1, 0.42], '#E5484D')]),
    ('Postman', 'Universal', 'Male', '#4A90E2', '#22305A', '#5A3A22', [('Cylinder', [0, 1.79, 0], [0.42, 0.1, 0.42], '#22305A'), ('Box', [-0.34, 0.75, 0], [0.14, 0.4, 0.4], '#F2C94C')]),
    ('DogWalker', 'Universal', 'Female', '#6DBB62', '#44506A', '#7A4E2D', [('Box', [0.5, 0.25, 0.5], [0.25, 0.3, 0.55], '#C99E6E'), ('Sphere', [0.5, 0.45, 0.82], [0.22, 0.22, 0.22], '#C99E6E')]),
]
ZONES = [('Normal', 0), ('Summer', 160), ('Winter', -160)]
WALK_PATHS = [((-4, -54), (-4, 54)), ((4, -54), (4, 54)), ((-31, -52), (-31, 52)), ((31, -52), (31, 52))]
SITTERS = [(-20, -44), (20, -52)]
IDLERS = [(-14, -50), (26, -44)]


# a walking speed of 2.5 m/s reads as a full walk (Speed 1) at 50 physics steps a second
WALK_FACTOR = 20


def looks_figure(name, components, prefix='', seat=0.0):
    sets, children = [], []
    for i, (look, zone, gender, shirt, legs, hair, extra) in enumerate(LOOKS):
        children.append({'name': look, 'id': '%slook%d' % (prefix, i), 'active': False, 'position': [0, seat, 0], 'components': [
            {'type': 'ModelRenderer', 'fields': {'Parts': person(shirt, legs, hair, gender, extra)}},
            {'type': 'Animator'}, {'type': 'PrimitiveRig', 'fields': {'Height': 1.7}}]})
        sets.append({'Map': zone, '_visuals': [{'ref': '%slook%d' % (prefix, i)}]})
    bubble_id = '%smood' % prefix
    children.append(mood_bubble(bubble_id, 2.3 + seat))
    fields = {'_visualSets': sets}
    if any(c['type'] == 'PedestrianWalkBehaviour' for c in components): fields['_happinessBubble'] = {'ref': bubble_id}
    else: components = components + [{'type': 'RandomPedestrianBubbleController', 'fields': {'_happinessBubbleController': {'ref': bubble_id}}}]
    components = [{'type': 'RandomVisualController', 'fields': fields}] + components
    return {'name': name, 'components': components, 'children': children}


# the neighbourhood's mood over a townsperson: a face per mood, one shown at a time
MOODS = [('Sad', '#E8735A', '\u2639'), ('Normal', '#F2C94C', '\u2022\u2013\u2022'), ('Happy', '#6FCF97', '\u263A')]


def mood_bubble(oid, height):
    faces = [{'name': mood + 'Face', 'id': '%s_%s' % (oid, mood.lower()), 'active': False, 'components': [
        {'type': 'ModelRenderer', 'fields': {'CastShadow': False, 'Parts': [
            {'Shape': 'Sphere', 'Position': [0, 0, 0], 'Size': [0.75, 0.75, 0.12], 'Color': color,
             'Label': face, 'LabelSize': 0.55, 'LabelColor': '#2B2D42'}]}}]} for mood, color, face in MOODS]
    return {'name': 'MoodBubble', 'position': [0, height, 0], 'components': [
        {'type': 'HappinessBubbleController', 'id': oid, 'fields': {
            '_content': {'ref': oid + '_content'}, '_sadFace': {'ref': oid + '_sad'},
            '_normalFace': {'ref': oid + '_normal'}, '_happyFace': {'ref': oid + '_happy'}}}],
        'children': [{'name': 'Content', 'id': oid + '_content', 'active': False, 'children': faces}]}


def crew(kind, cls, shirt, legs, extra):
    t = guest_template(kind, cls, 'Male', shirt, legs, '#5A3A22', extra)
    t['components'] = [c for c in t['components'] if c['type'] != 'AIVoteController']
    t['children'] = [c for c in t['children'] if c['name'] != 'Bubble']
    t['components'][4]['fields']['MaxSpeed'] = 3.5
    if cls == 'FiremanAIController':
        t['components'][0]['fields'] = {'_fireExtinguisher': {'ref': 'extinguisher'}}
        t['children'].append({'name': 'Extinguisher', 'id': 'extinguisher', 'active': False, 'position': [0.36, 0.75, 0.25], 'components': [
            {'type': 'ModelRenderer', 'fields': {'Parts': [{'Shape': 'Cylinder', 'Position': [0, 0, 0], 'Size': [0.18, 0.45, 0.18], 'Color': '#D7263D'},
                                                           {'Shape': 'Box', 'Position': [0, 0.26, 0.08], 'Size': [0.05, 0.05, 0.2], 'Color': '#1C1C24'}]}}]})
    return t


CREWS = [
    ('Police', 'TroubleEmployeeController', '#2F5DA8', '#22305A',
     [('Cylinder', [0, 1.74, 0], [0.44, 0.12, 0.44], '#22305A'), ('Box', [0, 1.7, 0.22], [0.32, 0.04, 0.14], '#1C1C24'), ('Box', [0.12, 1.15, 0.2], [0.1, 0.1, 0.02], '#F2C94C')]),
    ('Fireman', 'FiremanAIController', '#D7263D', '#D7263D',
     [('Sphere', [0, 1.68, 0], [0.46, 0.3, 0.46], '#F2C94C'), ('Cylinder', [0, 1.63, 0], [0.56, 0.03, 0.56], '#F2C94C'), ('Box', [0, 0.9, 0.19], [0.5, 0.06, 0.02], '#F2C94C')]),
]


def pedestrians():
    zones = []
    for zone, x0 in ZONES:
        ends, paths = [], []
        for i, (a, b) in enumerate(WALK_PATHS):
            for tag, (x, z) in (('A', a), ('B', b)):
                ends.append({'name': 'Path%d%s' % (i, tag), 'id': '%s_p%d%s' % (zone, i, tag), 'position': [x0 + x, 0, z]})
            paths.append({'PosA': {'ref': '%s_p%dA' % (zone, i)}, 'PosB': {'ref': '%s_p%dB' % (zone, i)}})
        figures = []
        for i, (x, z) in enumerate(SITTERS):
            f = looks_figure('Sitter%d' % i, [{'type': 'RandomSittingAnimationController'}], '%s_sitter%d_' % (zone, i), seat=0.38)
            f['position'] = [x0 + x, 0, z]
            f['children'].append({'name': 'Bench', 'components': [{'type': 'ModelRenderer', 'fields': {'Parts': [
                {'Shape': 'Box', 'Position': [0, 0.42, -0.1], 'Size': [1.6, 0.1, 0.5], 'Color': '#C99E6E'},
                {'Shape': 'Box', 'Position': [0, 0.7, -0.35], 'Size': [1.6, 0.5, 0.08], 'Color': '#C99E6E'}]}}]})
            figures.append(f)
        for i, (x, z) in enumerate(IDLERS):
            f = looks_figure('Idler%d' % i, [{'type': 'RandomIdleAnimationController'}], '%s_idler%d_' % (zone, i))
            f['position'] = [x0 + x, 0, z]
            figures.append(f)
        zones.append({'name': 'Pedestrians_' + zone, 'components': [{'type': 'RandomPedestrianSpawnManager', 'fields': {
            '_walkPaths': paths, '_map': zone, '_speedRange': {'Min': 2, 'Max': 3}}}], 'children': ends + figures})
    return zones


# design kinds (name, kind, job, prioritised, pool)
P_STD = [('Use', 80), ('Wait', 15), ('Break', 5)]
P_REQ = [('Use', 85), ('Wait', 10), ('Break', 5)]
P_VIP = [('Use', 90), ('Wait', 10)]
CUSTOMER_DATA = [
    ('Sam', 'Customer', 'Standart', [], P_STD, 'StandardM'),
    ('Anna', 'CustomerFemale', 'Standart', [], P_STD, 'StandardF'),
    ('Leo', 'Customer1', 'Standart', [], P_STD, 'StandardM'),
    ('Mia', 'CustomerFemale1', 'Standart', [], P_STD, 'StandardF'),
    ('Ben', 'Customer2', 'Standart', [], P_STD, 'StandardM'),
    ('Ivy', 'CustomerFemale2', 'Standart', [], P_STD, 'StandardF'),
    ('BathLover', 'CustomerFemale3', 'StandartWithReq', ['Bath'], P_REQ, 'StandardF'),
    ('TvFan', 'Customer3', 'StandartWithReq', ['Television'], P_REQ, 'StandardM'),
    ('HomeCook', 'Customer4', 'StandartWithReq', ['KitchenCounter', 'Fridge'], P_REQ, 'StandardM'),
    ('CouchGuy', 'Customer5', 'StandartWithReq', ['MultipleSeat'], P_REQ, 'StandardM'),
    ('Rocker', 'Musician', 'Musician', ['Entertainment'], P_REQ, 'MusicM'),
    ('Singer', 'Musician2', 'Musician', ['Stereo'], P_REQ, 'MusicF'),
]
VIP_DATA = [
    ('VipVictoria', 'VipCustomerFemale', 'Standart', [], P_VIP, 'VipF'),
    ('VipVincent', 'VipCustomerMale', 'Standart', [], P_VIP, 'VipM'),
]


def person(shirt, legs, hair, gender, extra):
    parts = [
        {'Shape': 'Capsule', 'Position': [0, 0.95, 0], 'Size': [0.5, 0.75, 0.36], 'Color': shirt},
        {'Shape': 'Box', 'Position': [0.12, 0.3, 0], 'Size': [0.16, 0.6, 0.18], 'Color': legs},
        {'Shape': 'Box', 'Position': [-0.12, 0.3, 0], 'Size': [0.16, 0.6, 0.18], 'Color': legs},
        {'Shape': 'Box', 'Position': [0.31, 0.95, 0], 'Size': [0.12, 0.55, 0.12], 'Color': shirt},
        {'Shape': 'Box', 'Position': [-0.31, 0.95, 0], 'Size': [0.12, 0.55, 0.12], 'Color': shirt},
        {'Shape': 'Sphere', 'Position': [0, 1.5, 0], 'Size': [0.38, 0.38, 0.38], 'Color': SKIN},
        {'Shape': 'Sphere', 'Position': [0, 1.63, -0.03], 'Size': [0.4, 0.2 if gender == 'Male' else 0.26, 0.4], 'Color': hair},
        {'Shape': 'Box', 'Position': [0, 1.52, 0.19], 'Size': [0.16, 0.04, 0.02], 'Color': '#2B2D42'},
    ]
    if gender == 'Female':
        parts.append({'Shape': 'Cone', 'Position': [0, 0.62, 0], 'Size': [0.56, 0.4, 0.5], 'Color': shirt})
    for shape, pos, size, color in extra:
        parts.append({'Shape': shape, 'Position': pos, 'Size': size, 'Color': color})
    return parts


def guest_template(kind, cls, gender, shirt, legs, hair, extra):
    return {
        'name': kind,
        'components': [
            {'type': cls},
            {'type': 'AIInteractionController'},
            {'type': 'AIStateController'},
            {'type': 'AIMovementController'},
            {'type': 'PathAgent', 'fields': {'MaxSpeed': 2.5, 'Radius': 0.3, 'SeparationWeight': 0.5}},
            {'type': 'DestinationSetter'},
            {'type': 'AIVoteController', 'fields': {'_characterBubbleController': {'ref': 'bubble'}}},
        ],
        'children': [
            {'name': 'Body', 'components': [
                {'type': 'ModelRenderer', 'fields': {'Parts': person(shirt, legs, hair, gender, extra)}},
                {'type': 'Animator'},
                {'type': 'PrimitiveRig', 'fields': {'Height': 1.7}},
                {'type': 'CharacterAnimationControllerBase'},
                {'type': 'CharacterBlendTreeAnimationController', 'fields': {'_forwardSpeedFactor': WALK_FACTOR}},
            ]},
            {'name': 'Hand', 'position': [0.34, 0.8, 0.15], 'components': [
                {'type': 'CustomerHandController', 'fields': {'_meshFilter': {'ref': 'prop'}}},
            ], 'children': [
                {'name': 'Prop', 'id': 'prop', 'active': False, 'components': [{'type': 'ModelRenderer'}]},
            ]},
            {'name': 'Bubble', 'id': 'bubble', 'active': False, 'position': [0, 2.3, 0], 'components': [
                {'type': 'CharacterBubbleController', 'fields': {'_pointsText': {'ref': 'points'}, '_commentText': {'ref': 'comment'}}},
            ], 'children': [
                {'name': 'Points', 'id': 'points', 'components': [
                    {'type': 'ModelRenderer', 'fields': {'CastShadow': False, 'Parts': [
                        {'Shape': 'Box', 'Position': [0, 0.2, 0], 'Size': [1.1, 0.45, 0.05], 'Color': '#FFFFFF', 'LabelColor': '#2B2D42', 'LabelSize': 0.35}]}},
                    {'type': 'WorldText'},
                ]},
                {'name': 'Comment', 'id': 'comment', 'components': [
                    {'type': 'ModelRenderer', 'fields': {'CastShadow': False, 'Parts': [
                        {'Shape': 'Box', 'Position': [0, -0.2, 0], 'Size': [0.01, 0.01, 0.01], 'Color': '#FFFFFF00', 'LabelColor': '#2B2D42', 'LabelSize': 0.22}]}},
                    {'type': 'WorldText'},
                ]},
            ]},
        ],
    }


def ai_data(name, kind, job, prioritised, pool, desc):
    return {
        '$type': 'AIData', 'name': name, 'ObjectType': kind, 'JobType': job,
        'Gender': 'Female' if desc.endswith('F') else 'Male',
        'PrioritizedActions': prioritised, 'TroubleActions': [],
        'InteractionPool': {'Interactiontypes': [{'InteractionType': t, 'Weight': w} for t, w in pool]},
        'UnlockReq': 'Money', 'MaxCount': 0, 'Description': [desc], 'DescriptionType': desc,
    }


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        json.dump(data, f, indent=1)
        f.write('\n')


def graph(name, x):
    return {'name': name, 'position': [x, 0, 0], 'components': [
        {'type': 'GridGraph', 'id': name, 'fields': {'Center': [x, 0, 0], 'Width': 140, 'Depth': 220, 'NodeSize': 0.5,
                                                     'AgentRadius': 0.3, 'ObstacleMask': 1}}]}


def box(pos, size, color, label=None, label_size=None, label_color=None, shape='Box', rot=None):
    p = {'Shape': shape, 'Position': pos, 'Size': size, 'Color': color}
    if rot: p['Rotation'] = rot
    if label is not None:
        p['Label'] = label
        p['LabelSize'] = label_size or 0.3
        p['LabelColor'] = label_color or '#2B2D42'
    return p


# kind, class, body colour, cab/roof colour, extra parts, length
def vehicle(kind, cls, body, cab, extra, length=4.2):
    half = length / 2
    parts = [
        box([0, 0.65, 0], [1.9, 0.7, length], body),
        box([0, 1.3, -0.15], [1.7, 0.6, length * 0.5], cab),
        box([0, 1.3, -0.15 + length * 0.25 + 0.01], [1.5, 0.45, 0.02], '#9FD3F5'),
        box([0, 0.7, half + 0.01], [1.4, 0.2, 0.02], '#FFF3B0'),
    ] + extra
    wheels = []
    for i, (x, z) in enumerate([(0.95, half - 0.8), (-0.95, half - 0.8), (0.95, -half + 0.8), (-0.95, -half + 0.8)]):
        wheels.append({'name': 'Wheel%d' % i, 'id': 'wheel%d' % i, 'position': [x, 0.36, z], 'components': [
            {'type': 'ModelRenderer', 'fields': {'Parts': [box([0, 0, 0], [0.72, 0.3, 0.72], '#1C1C24', shape='Cylinder', rot=[0, 0, 90]),
                                                           box([0.16 if x > 0 else -0.16, 0, 0], [0.2, 0.02, 0.2], '#9AA0A6', rot=[0, 0, 90])]}}]})
    fields = {'_vehicleExitPoint': {'ref': 'drop'}, '_wheels': [{'ref': 'wheel%d' % i} for i in range(4)]}
    if cls == 'DeliveryTruckBehaviour':
        fields['_objectToDeliver'] = {'ref': 'cargo'}
        fields['_deliverPos'] = {'ref': 'cargo'}
    drop = {'name': 'DropPoint', 'position': [2.2, 0, 0], 'components': [
        {'type': 'VehicleExitHo', 'id': 'drop', 'fields': {'_vehicleController': {'ref': 'vehicle'}, '_interactionPoints': [{'ref': 'drop_p0'}]}}],
        'children': [{'name': 'Point0', 'id': 'drop_p0_t', 'components': [{'type': 'InteractionPoint', 'id': 'drop_p0', 'fields': {'_canGetDirty': False, '_interactions': [
            {'InteractionType': t, 'AnimationType': 'Walk', 'DurationOverride': 0.1, 'InteractionStartPoint': {'ref': 'drop_p0_t'}, 'AnimationPoint': {'ref': 'drop_p0_t'}}
            for t in ('Use',)]}}]}]}
    children = [{'name': 'Body', 'components': [{'type': 'ModelRenderer', 'fields': {'Parts': parts}}]}] + wheels + [drop]
    if cls == 'DeliveryTruckBehaviour':
        children.append({'name': 'Cargo', 'id': 'cargo', 'position': [0, 1.1, -0.9]})
    return {'name': kind, 'components': [{'type': cls, 'id': 'vehicle', 'fields': fields}], 'children': children}


CHECKER = [box([0.96 * side, 0.8, -1.6 + 0.4 * i], [0.02, 0.16, 0.4], '#1C1C24' if i % 2 == 0 else '#FFFFFF') for side in (1, -1) for i in range(9)]
# the camera looks down on the town: the checker runs along both edges of the roof too, two squares deep
ROOF_CHECKER = [box([side * (0.5 + 0.17 * j), 1.61, -1.12 + 0.175 * i], [0.17, 0.02, 0.175], '#1C1C24' if (i + j) % 2 == 0 else '#FFFFFF')
                for side in (1, -1) for j in range(2) for i in range(12)]
VEHICLES = [
    ('Taxi', 'VehicleController', '#F2C94C', '#F2C94C', CHECKER + ROOF_CHECKER + [box([0, 1.72, -0.15], [0.7, 0.24, 0.35], '#FFFFFF', 'TAXI', 0.16)]),
    ('PoliceVehicle', 'VehicleController', '#FFFFFF', '#2F5DA8', [box([0, 0.8, 0], [1.92, 0.18, 4.0], '#2F5DA8'),
                                                                  box([0.3, 1.66, -0.15], [0.55, 0.14, 0.3], '#E5484D'), box([-0.3, 1.66, -0.15], [0.55, 0.14, 0.3], '#3D7BD9')]),
    ('FireTruck', 'VehicleController', '#D7263D', '#D7263D', [box([0, 1.75, -0.6], [0.9, 0.12, 3.4], '#9AA0A6'),
                                                             box([0, 1.75, -0.6], [0.12, 0.16, 3.4], '#6B7079')], 5.2),
    ('DeliveryTruck', 'DeliveryTruckBehaviour', '#FFFFFF', '#FFFFFF', [box([0, 1.45, -0.9], [2.0, 1.7, 3.0], '#4A90E2')], 5.0),
]


def main():
    ped = looks_figure('Pedestrian', [{'type': 'PedestrianWalkBehaviour', 'fields': {'_visualController': {'ref': 'visuals'}}}])
    ped['components'][0]['id'] = 'visuals'
    write('Characters/Pedestrian.json', ped)
    for v in VEHICLES:
        write('Vehicles/%s.json' % v[0], vehicle(*v))
    for g in GUESTS:
        write('Characters/%s.json' % g[0], guest_template(*g))
    for kind, cls, shirt, legs, extra in CREWS:
        write('Characters/%s.json' % kind, crew(kind, cls, shirt, legs, extra))
    for g in SPECIAL:
        write('Characters/%s.json' % g[0], trouble_guest(*g))
    for name, kind, job, prio, trouble, pool, desc in SPECIAL_DATA:
        d = ai_data(name, kind, job, prio, pool, desc)
        d['TroubleActions'] = trouble
        write('AIData/SpecialCustomerData/%s.json' % name, d)
    for kind, gender, shirt, legs, hair, extra, kid in GROUP_MEMBERS:
        t = guest_template(kind, 'TestAIController', gender, shirt, legs, hair, extra)
        if kid:
            t['children'][0]['scale'] = [0.65, 0.65, 0.65]
        write('Characters/%s.json' % kind, t)
        write('AIData/GroupMembers/%s.json' % MEMBER_ASSETS[kind], ai_data(MEMBER_ASSETS[kind], kind, 'Standart', [], P_STD, 'StandardM' if gender == 'Male' else 'StandardF'))
    for file, name, members, lo, hi, reqs, lines in GROUPS:
        write('AIData/CustomerGroupData/%s.json' % file, {
            '$type': 'CustomerGroupSpawnData', 'name': file, 'GroupName': name,
            'PossibleSpawns': [{'asset': 'AIData/GroupMembers/' + MEMBER_ASSETS[m]} for m in members], 'Requirements': reqs,
            'Description': lines, 'GroupSize': {'Min': lo, 'Max': hi}})
    for d in CUSTOMER_DATA:
        write('AIData/CustomerData/%s.json' % d[0], ai_data(*d))
    for d in VIP_DATA:
        write('AIData/VipCustomerData/%s.json' % d[0], ai_data(*d))
    write('Managers/CharacterManagers.json', {
        '$comment': 'Generated by tools/gen_characters.py: path finding, comments and the zones\' grid graphs.',
        'name': 'CharacterManagers',
        'children': [
            {'name': 'PathFinding', 'components': [{'type': 'AStarManager', 'fields': {
                '_normalGraph': {'ref': 'Grid_Normal'}, '_summerGraph': {'ref': 'Grid_Summer'}, '_winterGraph': {'ref': 'Grid_Winter'}}},
                {'type': 'AstarGridManager'}],
             'children': [graph('Grid_Normal', 0), graph('Grid_Summer', 160), graph('Grid_Winter', -160)]},
            {'name': 'Comments', 'components': [{'type': 'CommentManager'}]},
            {'name': 'Pedestrians', 'children': pedestrians()},
            {'name': 'Descriptions', 'components': [{'type': 'DescriptionManager', 'fields': {'_descriptionCounts': [
                {'DescriptionType': k, 'DescriptionAmount': len(v)} for k, v in DESCRIPTIONS.items()]}}]},
        ]})




# card texts of the guest and staff kinds ("CustomerDescriptions/<type><n>"), English; other languages fall back to it
DESCRIPTIONS = {
    'StandardM': ['Just needs a quiet place to sleep.', 'In town for a job interview.', 'Visiting his old school friends.',
                  'Likes a clean room and an early night.', 'Here for the weekend market.', 'A long drive behind him, a soft bed ahead.'],
    'StandardF': ['Looking for a cosy place to stay.', 'In town for her sister\'s wedding.', 'Loves a tidy house and fresh towels.',
                  'Here to see the sights.', 'A short break from the big city.', 'Needs a calm room to finish her book.'],
    'AthleteF': ['Trains every morning, loudly.', 'Brings her own music for the workout.', 'Running the town marathon on Sunday.'],
    'CookM': ['Cannot walk past an oven.', 'Famous for his flambé.', 'Will cook for everyone, ready or not.'],
    'DrunkM': ['Celebrating something. Everything.', 'Had a great night and it is not over.', 'Sings on the way home.'],
    'MusicF': ['Rehearses before every show.', 'Her voice carries through walls.', 'On tour with her band.'],
    'MusicM': ['Never goes anywhere without his guitar.', 'Plays until the neighbours clap.', 'Writing his next big hit.'],
    'ThiefM': ['Says he is a collector.', 'Travels light. Leaves heavier.', 'Very interested in your television.'],
    'VipF': ['Expects the very best.', 'Only the finest rooms will do.', 'Her stay makes the papers.'],
    'VipM': ['Pays well for perfection.', 'Travels with a tiny dog and a big wallet.', 'Used to five stars.'],
    'Cleaner': ['Leaves every room spotless.', 'Never misses a speck of dust.'],
    'Repairman': ['Fixes anything with a wrench.', 'Has a tool for every problem.'],
    'Security': ['Keeps troublemakers out.', 'Always on watch.'],
}


def texts():
    folder = os.path.join(ROOT, 'texts')
    for name in sorted(os.listdir(folder)):
        if not name.endswith('.json'):
            continue
        path = os.path.join(folder, name)
        with open(path) as f:
            data = json.load(f)
        for kind, lines in DESCRIPTIONS.items():
            for i, line in enumerate(lines, 1):
                key = 'CustomerDescriptions/%s%d' % (kind, i)
                if name == 'en.json':
                    data['terms'][key] = line
                else:
                    data['terms'].setdefault(key, line)
        with open(path, 'w') as f:
            json.dump(data, f, indent=2, ensure_ascii=False)
            f.write('\n')

if __name__ == '__main__':
    main()
    texts()
