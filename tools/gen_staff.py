#!/usr/bin/env python3
"""Writes the staff of the town design: the worker figures (content/Characters/Cleaner*.json, Technician*.json,
Security*.json), their kinds (content/AIData/EmployeeData/, with the fire and police crews) and the staff popup's
upgrade cards (content/EmployeeUpgradeData/). Run from anywhere."""
import json, os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
SKIN = '#F1C7A5'
INK = '#2B2D42'

# figure kind, class, overall/uniform colour, head piece, tool
WORKERS = [
    ('Cleaner', 'CleanerAIController', '#8FD3FF', 'cap', 'mop'), ('Cleaner2', 'CleanerAIController', '#6DBB62', 'cap', 'mop'),
    ('Cleaner3', 'CleanerAIController', '#F49AC1', 'cap', 'mop'),
    ('Technician', 'TechnicianAIController', '#F2994A', 'helmet', 'wrench'), ('Technician2', 'TechnicianAIController', '#D64545', 'helmet', 'wrench'),
    ('Technician3', 'TechnicianAIController', '#9AA5B1', 'helmet', 'wrench'),
    ('Security', 'SecurityAIController', '#1C1C24', 'cap', 'baton'), ('Security2', 'SecurityAIController', '#22305A', 'cap', 'baton'),
    ('Security3', 'SecurityAIController', '#2F6B4F', 'cap', 'baton'),
]
# asset name, figure kind, job, unlock kind, pool
KINDS = [
    ('CleanerCora', 'Cleaner', 'Cleaner', 'Money', [('Clean', 100)], 'Cleaner'),
    ('CleanerCleo', 'Cleaner2', 'Cleaner', 'RewardedAd', [('Clean', 100)], 'Cleaner'),
    ('CleanerCass', 'Cleaner3', 'Cleaner', 'Zone', [('Clean', 100)], 'Cleaner'),
    ('TechnicianTom', 'Technician', 'Repairman', 'Money', [('Repair', 100)], 'Repairman'),
    ('TechnicianTed', 'Technician2', 'Repairman', 'RewardedAd', [('Repair', 100)], 'Repairman'),
    ('TechnicianTia', 'Technician3', 'Repairman', 'Zone', [('Repair', 100)], 'Repairman'),
    ('GuardGus', 'Security', 'Security', 'Money', [('Trouble', 50), ('Steal', 50)], 'Security'),
    ('GuardGil', 'Security2', 'Security', 'RewardedAd', [('Trouble', 50), ('Steal', 50)], 'Security'),
    ('GuardGwen', 'Security3', 'Security', 'Zone', [('Trouble', 50), ('Steal', 50)], 'Security'),
    ('Fireman', 'Fireman', 'Fireman', 'Money', [('Trouble', 100)], 'Security'),
    ('PoliceOfficer', 'Police', 'Police', 'Money', [('Trouble', 100)], 'Security'),
]
UPGRADES = {  # job: (card name, move key, work key, improved move key, improved work key); guards have no improved keys
    'Cleaner': ('Cleaners', 'CleanerMoveSpeedUpgrade', 'CleanerWorkSpeedUpgrade', 'AbCleanerMoveSpeedUpgrade', 'AbCleanerWorkSpeedUpgrade'),
    'Repairman': ('Technicians', 'TechnicianMoveSpeedUpgrade', 'TechnicianWorkSpeedUpgrade', 'AbTechnicianMoveSpeedUpgrade', 'AbTechnicianWorkSpeedUpgrade'),
    'Security': ('Guards', 'GuardMoveSpeedUpgrade', 'GuardWorkSpeedUpgrade', None, None),
}
ZONES = ['Normal', 'Summer', 'Winter']


def p(shape, pos, size, color, rot=None):
    d = {'Shape': shape, 'Position': pos, 'Size': size, 'Color': color}
    if rot: d['Rotation'] = rot
    return d


def worker_body(color, head, tool):
    parts = [
        p('Capsule', [0, 0.95, 0], [0.5, 0.75, 0.36], color),
        p('Box', [0, 0.78, 0.17], [0.34, 0.3, 0.04], color),            # the bib of the overalls
        p('Box', [0.12, 0.3, 0], [0.16, 0.6, 0.18], color), p('Box', [-0.12, 0.3, 0], [0.16, 0.6, 0.18], color),
        p('Box', [0.31, 0.95, 0], [0.12, 0.55, 0.12], SKIN), p('Box', [-0.31, 0.95, 0], [0.12, 0.55, 0.12], SKIN),
        p('Sphere', [0, 1.5, 0], [0.38, 0.38, 0.38], SKIN),
        p('Box', [0, 1.52, 0.19], [0.16, 0.04, 0.02], INK),
    ]
    if head == 'helmet':
        parts += [p('Sphere', [0, 1.66, 0], [0.44, 0.28, 0.44], '#F2C94C'), p('Cylinder', [0, 1.62, 0], [0.52, 0.03, 0.52], '#F2C94C')]
    else:
        parts += [p('Sphere', [0, 1.65, 0], [0.4, 0.22, 0.4], color), p('Box', [0, 1.63, 0.24], [0.3, 0.04, 0.18], color)]
    if tool == 'mop':
        parts += [p('Cylinder', [0.36, 0.9, 0.12], [0.04, 1.4, 0.04], '#C89B6D'), p('Box', [0.36, 0.2, 0.12], [0.3, 0.08, 0.12], '#FFFFFF')]
    elif tool == 'wrench':
        parts += [p('Box', [0.36, 0.7, 0.14], [0.06, 0.4, 0.06], '#9AA0A6'), p('Box', [0.36, 0.92, 0.14], [0.16, 0.08, 0.06], '#9AA0A6')]
    else:
        parts += [p('Cylinder', [0.36, 0.7, 0.14], [0.05, 0.45, 0.05], '#1C1C24'), p('Box', [0, 1.15, 0.2], [0.12, 0.12, 0.02], '#F2C94C')]
    return parts


def worker_template(kind, cls, color, head, tool):
    return {
        'name': kind,
        'components': [
            {'type': cls}, {'type': 'AIInteractionController'}, {'type': 'AIStateController'}, {'type': 'AIMovementController'},
            {'type': 'PathAgent', 'fields': {'MaxSpeed': 2.5, 'Radius': 0.3, 'SeparationWeight': 0.5}}, {'type': 'DestinationSetter'},
        ],
        'children': [
            {'name': 'Body', 'components': [
                {'type': 'ModelRenderer', 'fields': {'Parts': worker_body(color, head, tool)}},
                {'type': 'Animator'},
                {'type': 'PrimitiveRig', 'fields': {'Height': 1.7}},
                {'type': 'CharacterAnimationControllerBase'},
                {'type': 'CharacterBlendTreeAnimationController', 'fields': {'_forwardSpeedFactor': 20}},
            ]},
            {'name': 'Hand', 'position': [0.34, 0.8, 0.15], 'components': [
                {'type': 'CustomerHandController', 'fields': {'_meshFilter': {'ref': 'prop'}}},
            ], 'children': [
                {'name': 'Prop', 'id': 'prop', 'active': False, 'components': [{'type': 'ModelRenderer'}]},
            ]},
        ],
    }


def kind_data(name, kind, job, unlock, pool, desc):
    data = {'$type': 'AIData', 'name': name, 'ObjectType': kind, 'JobType': job, 'PrioritizedActions': [], 'TroubleActions': [],
            'InteractionPool': {'Interactiontypes': [{'InteractionType': t, 'Weight': w} for t, w in pool]},
            'UnlockReq': unlock}
    if job in UPGRADES:
        data['DescriptionType'] = job  # the staff cards show their own job's texts, not a guest's
        # the hire cards of one building's workers of a job differ by the worker's first name (CleanerCora: "Cora")
        data['DisplayName'] = name[len(name.rstrip('abcdefghijklmnopqrstuvwxyz')) - 1:]
    data.update({'MaxCount': 1, 'Description': [desc]})
    return data


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f:
        json.dump(data, f, indent=1)
        f.write('\n')


def main():
    for w in WORKERS:
        write('Characters/%s.json' % w[0], worker_template(*w))
    for i, k in enumerate(KINDS):
        write('AIData/EmployeeData/%02d_%s.json' % (i + 1, k[0]), kind_data(*k))
    for job, (name, move, work, ab_move, ab_work) in UPGRADES.items():
        for zone in ZONES:
            write('EmployeeUpgradeData/%s_%s.json' % (name, zone), {
                '$type': 'EmployeeUpgradeData', 'Name': name, 'JobType': job, 'Map': zone,
                # work speed first: the staff card's first row is titled "Work speed"
                'UpgradeKeys': [work, move], 'AbUpgradeKeys': [ab_work, ab_move] if ab_work else [],
                'WorkSpeed': 'Work speed', 'MovementSpeed': 'Movement speed'})


if __name__ == '__main__':
    main()
